#!/usr/bin/env bash
# Frame time around a Save tap on the finish screen, in a real window: the bench-finish-save scene (the finish
# demo on a 2048² sample picture, its replay running) at 576x1026 under a virtual screen, frame limiter and
# vsync off, software GL. The Save button is pressed as a player would; frames are measured from just before
# the tap until 30 frames after the gallery has the file. Goal: no frame over 33 ms.
#   bench/finish-save.sh [picture id] [runs]   (default 1003, 3)
set -euo pipefail
cd "$(dirname "$0")/.."
picture=${1:-1003}
runs=${2:-3}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb)"; exit 1; }
dotnet build src/Tintaro.App -c Release -v quiet -nologo -clp:NoSummary >/dev/null
for run in $(seq 1 "$runs"); do
  data=$(mktemp -d)
  echo "== run $run, picture $picture"
  TINTARO_PICTURE_ID=$picture TINTARO_CONTENT_DIR="$(pwd)/content" vblank_mode=0 xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll \
    --scene bench-finish-save --width 576 --height 1026 --frames 20000 --data-dir "$data" 2>&1 \
    | grep -e '\[bench\]' -e 'frame time' -e 'mean per phase' || true
  rm -rf "$data"
done
