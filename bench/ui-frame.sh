#!/usr/bin/env bash
# Frame time of a full UI screen in a real window: the bench-ui scene (a scrolling grid of 60 images and
# 120 texts) at 720x1280 under a virtual screen, frame limiter and vsync off, software GL (Mesa llvmpipe).
# Prints the mean, percentiles and the split by phase of the frames after the warm-up, batched as the
# game draws, then with the quads sent in walk order (no batching) for comparison.
#   bench/ui-frame.sh [frames]   (default 1200; the first 60 are left out)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1200}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

run() { # walk-order flag
  # vblank_mode=0: Mesa never waits for a vertical blank on swap.
  TINTARO_BENCH_WALK_ORDER=$1 vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
    --scene bench-ui --width 720 --height 1280 --frames "$frames" --data-dir "$data" 2>&1 \
    | grep -v -e '\[info\]' -e 'ATTENTION: default value of option vblank_mode'
}

echo "== batched"
run 0
echo "== walk order (no batching)"
run 1
