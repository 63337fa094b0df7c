#!/usr/bin/env bash
# Frame time of the colouring scene with its number labels, in a real window: the bench-picture scene (--picture,
# the bare colouring scene of PaintSceneBuilder with the palette strip) at 576x1026 under a virtual screen, frame
# limiter and vsync off, software GL (Mesa llvmpipe). Prints the mean, percentiles and the split by phase of the
# frames after the picture showed (the first 60 of those are left out): at the starting view (labels hidden), zoomed
# in with its labels on screen, and zoomed in with a tap through the tap path (search, fill, labels, upload) every frame.
# Frames take turns in blocks between the whole scene, the scene without labels, a bare textured quad in the
# picture's place (the anchor) and the UI alone, so each run prints the frame beside its goal (6 ms at zoom 3) and
# beside the anchor frame of the same run, and what the labels and the picture quad cost.
#   bench/tap-frame.sh [frames] [picture id] [zoom]   (default 1200, 1091, 3)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1200}
picture=${2:-1091}
zoom=${3:-3}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

run() { # zoom, tap every frame (0/1)
  TINTARO_PICTURE_ZOOM=$1 TINTARO_BENCH_TAP=$2 vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
    --scene bench-picture --picture "$picture" --width 576 --height 1026 --frames "$frames" --data-dir "$data" 2>&1 \
    | grep -v -e '\[info\]' -e 'ATTENTION: default value of option vblank_mode' -e '^picture view'
}

echo "== picture $picture, starting view (labels hidden at zoom 1)"
run 1 0
echo "== picture $picture, zoom $zoom, labels on screen"
run "$zoom" 0
echo "== picture $picture, zoom $zoom, labels on screen, one tap every frame"
run "$zoom" 1
