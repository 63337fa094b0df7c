#!/usr/bin/env bash
# Time and peak memory of the content tool making one large picture, each run a fresh process:
# the 2048² mandala (about 1,600 regions) and the 2048² cathedral glass (about 2,300 regions).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Tintaro.ContentTool -c Release -v q -nologo >/dev/null
tool=(dotnet src/Tintaro.ContentTool/bin/Release/net10.0/linux-x64/Tintaro.ContentTool.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for id in 1003 1091; do
  "${tool[@]}" draw-sample --id "$id" --out "$work" >/dev/null
  for run in 1 2 3; do
    /usr/bin/time -f "%e s %M KB" -o "$work/time" "${tool[@]}" make --id "$id" --color "$work/${id}_colour.png" \
      --lines "$work/${id}_lines.png" --out "$work/out" > "$work/made"
    echo "$(head -1 "$work/made") — run $run: $(awk '{printf "%s s, %d MB peak", $1, $3/1024}' "$work/time")"
  done
done
# a 4096² picture: the cathedral glass drawn four times as large (needs ImageMagick)
if command -v convert >/dev/null 2>&1; then
  convert "$work/1091_colour.png" -filter point -resize 4096x4096 "$work/c4.png"
  convert "$work/1091_lines.png" -filter point -resize 4096x4096 "$work/l4.png"
  /usr/bin/time -f "%e s %M KB" -o "$work/time" "${tool[@]}" make --id 4096 --color "$work/c4.png" --lines "$work/l4.png" --out "$work/out" > "$work/made"
  echo "$(head -1 "$work/made"): $(awk '{printf "%s s, %d MB peak", $1, $3/1024}' "$work/time")"
fi
