#!/usr/bin/env bash
# Builds and starts the game in a window, with the local content server it fetches pictures from. Without a
# display it installs and uses a virtual screen (xvfb); pass any game options through, e.g.
# --frames 600 --screenshot shot.png. The server's log goes to artifacts/content-server.log; it is stopped
# when the game exits. A server already answering on the port is used as it is.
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
dotnet build src/Tintaro.ContentServer -c Release -v quiet -clp:ErrorsOnly
app=src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll
server=src/Tintaro.ContentServer/bin/Release/net10.0/linux-x64/Tintaro.ContentServer.dll

port=${TINTARO_SERVER_PORT:-5080}
if [ -n "${TINTARO_SERVER_PORT:-}" ]; then
  export TINTARO_API_HOST=${TINTARO_API_HOST:-http://127.0.0.1:$port}
  export TINTARO_CDN_HOST=${TINTARO_CDN_HOST:-http://127.0.0.1:$port/cdn}
fi

# True when something on the port answers GET /health with 200.
server_answers() {
  local reply
  reply=$( { exec 3<>"/dev/tcp/127.0.0.1/$port" || exit 1
             printf 'GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n' >&3
             timeout 2 head -c 12 <&3; } 2>/dev/null ) || return 1
  [[ $reply == "HTTP/1.1 200" ]]
}

server_pid=""
stop_server() {
  if [ -n "$server_pid" ] && kill -0 "$server_pid" 2>/dev/null; then
    kill "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
  fi
}
trap stop_server EXIT
trap 'exit 130' INT TERM

if server_answers; then
  echo "content server already answering on port $port"
else
  mkdir -p artifacts
  dotnet "$server" >artifacts/content-server.log 2>&1 &
  server_pid=$!
  for _ in $(seq 1 60); do
    server_answers && break
    if ! kill -0 "$server_pid" 2>/dev/null; then
      echo "the content server stopped:"; tail -n 20 artifacts/content-server.log; exit 1
    fi
    sleep 0.5
  done
  server_answers || { echo "the content server did not answer on port $port within 30 s"; exit 1; }
fi

status=0
if [ -n "${DISPLAY:-}" ]; then
  dotnet "$app" "$@" || status=$?
else
  xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$app" "$@" || status=$?
fi
exit $status
