#!/usr/bin/env bash
# Frame time of the jigsaw window while a group is dragged: the bench-jigsaw scene (a sample picture cut into 10x10
# pieces, all on the board, a block of 25 of them joined and dragged round a circle every frame with their shadows)
# at 576x1026 under a virtual screen, frame limiter and vsync off, software GL (Mesa llvmpipe). Prints the mean,
# percentiles and the split by phase of the dragged frames (the first 60 left out). Goal: under 6 ms.
#   bench/jigsaw-frame.sh [frames] [pieces per side] [picture id]   (default 1200, 10, 1005)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1200}
n=${2:-10}
picture=${3:-1005}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

echo "== picture $picture, ${n}x$n pieces, a group dragged every frame"
TINTARO_PICTURE_ID=$picture TINTARO_JIGSAW_N=$n vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
  --scene bench-jigsaw --width 576 --height 1026 --frames "$frames" --data-dir "$data" 2>&1 \
  | grep -v -e '\[info\]' -e 'ATTENTION: default value of option vblank_mode'
