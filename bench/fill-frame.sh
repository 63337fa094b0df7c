#!/usr/bin/env bash
# Frame time of the colouring picture in a real window: the bench-fill scene (a 2048x2048 sample picture of
# over a thousand regions, two colours filled, one selected with its hint pattern) at 576x1026 under a virtual
# screen, frame limiter and vsync off, software GL (Mesa llvmpipe). Prints the mean, percentiles and the split
# by phase of the frames after the picture showed (the first 60 of those are left out), at the fitted zoom and
# with a fill and its upload in every frame, and zoomed in so the picture covers the whole screen. Frames take
# turns in blocks between the picture, a bare textured quad in its place (the anchor) and no quad, so each run
# prints the picture frame over the anchor frame beside the goal (at most 2x), ratios that hold on a busy machine.
#   bench/fill-frame.sh [frames] [picture id]   (default 1200, 1091)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1200}
picture=${2:-1091}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

run() { # zoom, fill a region every frame (0/1)
  TINTARO_PICTURE_ID=$picture TINTARO_BENCH_ZOOM=$1 TINTARO_BENCH_FILL=$2 vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
    --scene bench-fill --width 576 --height 1026 --frames "$frames" --data-dir "$data" 2>&1 \
    | grep -v -e '\[info\]' -e 'ATTENTION: default value of option vblank_mode'
}

echo "== picture $picture, fitted"
run 1 0
echo "== picture $picture, fitted, one region filled (and the fill state uploaded) every frame"
run 1 1
echo "== picture $picture, zoomed in (covers the screen)"
run 1.9 0
