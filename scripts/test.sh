#!/usr/bin/env bash
# Runs every test: restores, builds (warnings shown), runs the headless tests, then the window
# tests under a virtual screen. Installs xvfb, xdotool and imagemagick when they are missing.
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
# window tests capture the game's window on the way with ImageMagick's import
command -v import >/dev/null 2>&1 || missing+=(imagemagick)
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  as_root apt-get update -q >/dev/null && as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${missing[@]}" >/dev/null \
    || { echo "could not install ${missing[*]}"; exit 1; }
fi

dotnet restore Tintaro.sln || exit 1
dotnet build Tintaro.sln --no-restore -c Debug -clp:Summary || exit 1

results="$root/artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"
status=0

run_tests() { # name project [wrapper...]
  local name=$1 project=$2; shift 2
  "$@" dotnet test "$project" --no-build -c Debug --logger "trx;LogFileName=$name.trx" \
    --logger "console;verbosity=normal" --blame-hang-timeout 5m --results-directory "$results" || status=1
}

for p in tests/Tintaro.Engine.Tests tests/Tintaro.Game.Tests tests/Tintaro.ContentServer.Tests tests/Tintaro.ContentTool.Tests tests/Tintaro.Fuzz; do
  run_tests "$(basename "$p")" "$p" env -u DISPLAY
done
run_tests Tintaro.App.Tests tests/Tintaro.App.Tests xvfb-run -a -s "-screen 0 1280x1400x24"

passed=0; failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
[ "$failed" -gt 0 ] && status=1
[ "$passed" -eq 0 ] && status=1
echo "tests: $passed passed, $failed failed"
exit $status
