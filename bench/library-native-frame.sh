#!/usr/bin/env bash
# Frame time of the library with native ad rows among the pictures (no perks, the native stand-in serving
# house ads); otherwise as library-frame.sh: the bench-library scene (the main menu over a gallery tag of
# 300 pictures, scrolled down and up without pause) at 576x1026 under a virtual screen, frame limiter and
# vsync off, against the local content server (started here unless one answers on port 5080). Passes of 8 s
# take turns between sweeps of the whole list (the first loads the previews) and scrolling over the top three
# screens (the first ad row among them) over cached previews; frames are measured from the second pass on. Also
# prints how many textures the texture cache holds after each pass. TINTARO_ALLOC_PROBE=1 lists where the main
# thread allocated.
#   bench/library-native-frame.sh [frames]   (default 5000)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-5000}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
data=$(mktemp -d)
server=""
if ! curl -fs 127.0.0.1:5080/health >/dev/null 2>&1; then
  dotnet build src/Tintaro.ContentServer -v quiet -nologo -clp:NoSummary >/dev/null
  TINTARO_PLAYER_DB="$data/players.db" dotnet src/Tintaro.ContentServer/bin/Debug/net10.0/linux-x64/Tintaro.ContentServer.dll >/dev/null 2>&1 &
  server=$!
  for _ in $(seq 1 100); do curl -fs 127.0.0.1:5080/health >/dev/null 2>&1 && break; sleep 0.2; done
fi
trap '[ -n "$server" ] && kill "$server"; rm -rf "$data"' EXIT
TINTARO_BENCH_NATIVE=1 vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
  --scene bench-library --frames "$frames" --data-dir "$data/app" 2>&1 \
  | grep -e '\[bench\]' -e 'bytes a frame in' -e '\[ads\]' -e 'frame time' -e 'mean per phase' -e 'last frame'
