#!/usr/bin/env bash
# Builds and starts the game in a window. Without a display it installs and uses a virtual screen
# (xvfb); pass any game options through, e.g. --frames 600 --screenshot shot.png.
set -euo pipefail
cd "$(dirname "$0")/.."

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is needed (dotnet on PATH)"; exit 1
fi
if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  as_root apt-get update -q && as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q xvfb
fi

dotnet build src/Tintaro.App -c Release -v quiet -clp:ErrorsOnly
app=src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll

if [ -n "${DISPLAY:-}" ]; then
  exec dotnet "$app" "$@"
else
  exec xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$app" "$@"
fi
