#!/usr/bin/env bash
# Time from a tap on a picture to the first frame of its painting screen, with the local content server.
#   bench/picture-entry.sh [runs] [--window|--headless] [picture id]   (defaults: 5 runs, the window, picture 1003)
# The game starts as a player starts it; a second after the scene "Main" is up it enters the picture the way a
# tap on its cell does (TINTARO_ENTER_PICTURE), leaves it after a second on the painting screen and enters it again.
# Visit 1 downloads and unpacks the package, visit 2 reads the picture's files from disk. The fixed wait of the
# loader (0.5 s before it reads the files) is set to 0 for these visits, so the figures hold no fixed waits.
# A picture that only the server's catalogue holds is entered on a second start (the first start of a player
# knows the built-in pictures only). On each visit the game also measures the anchor in the same run: the
# picture's three images read, decoded at once and uploaded, nothing else. The goal: the on-disk visit at most
# 1.5x its anchor. --window runs the real window under xvfb-run (frames paced at 60 a second, what a player
# waits for); --headless steps frames back to back without a graphics device (no uploads).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
mode=${2:---window}
picture=${3:-1003}
goal=1.5
dotnet build src/Tintaro.App -c Release -v q -nologo >/dev/null
dotnet build src/Tintaro.ContentServer -c Release -v q -nologo >/dev/null
app=src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll

started_server=0
if ! curl -s -o /dev/null http://127.0.0.1:5080/health; then
  dotnet run --project src/Tintaro.ContentServer -c Release --no-build >/tmp/tintaro-bench-entry-server.log 2>&1 &
  server=$!
  started_server=1
  for _ in $(seq 1 100); do curl -s -o /dev/null http://127.0.0.1:5080/health && break; sleep 0.1; done
fi
cleanup() { [ "$started_server" = 1 ] && kill "$server" 2>/dev/null || true; }
trap cleanup EXIT

start_game() { # data-dir → the game's output
  if [ "$mode" = "--headless" ]; then
    TINTARO_ENTER_PICTURE="$picture:2" TINTARO_ENTER_PICTURE_QUIT=1 dotnet "$app" --headless --frames 100000 --data-dir "$1" 2>&1
  else
    TINTARO_ENTER_PICTURE="$picture:2" TINTARO_ENTER_PICTURE_QUIT=1 xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$app" --frames 3600 --data-dir "$1" 2>&1
  fi
}

run_once() { # data-dir → lines "entry-ms total-ms waits-ms" and "anchor ms"
  local out
  out=$(start_game "$1")
  for _ in 1 2; do # a start that has not got the server's catalogue yet stores it for the next
    grep -q "picture $picture is not in this start's catalogue" <<<"$out" || break
    out=$(start_game "$1")
  done
  sed -n "s/.*picture $picture: entry to the painting screen's first frame \([0-9.]*\) ms (fixed waits \([0-9]*\) ms, without them \([0-9.]*\) ms).*/\3 \1 \2/p" <<<"$out"
  sed -n "s/.*picture $picture: raw read, decode and upload of its three images \([0-9.]*\) ms.*/anchor \1/p" <<<"$out"
}

first=(); later=(); anchors=(); ratios=()
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d)
  mapfile -t lines < <(run_once "$dir")
  rm -rf "$dir"
  timings=(); anchor=()
  for l in "${lines[@]}"; do
    case "$l" in anchor*) anchor+=("${l#anchor }") ;; *) timings+=("$l") ;; esac
  done
  [ "${#timings[@]}" -ge 2 ] || { echo "run $i: the picture was not entered twice (${#timings[@]} timings)"; exit 1; }
  read -r a at aw <<<"${timings[0]}"; read -r b bt bw <<<"${timings[1]}"
  anc=${anchor[1]:-${anchor[0]:-0}}
  ratio=$(awk -v b="$b" -v a="$anc" 'BEGIN { if (a > 0) printf "%.2f", b / a; else print "nan" }')
  first+=("$a"); later+=("$b"); anchors+=("$anc"); ratios+=("$ratio")
  echo "run $i: download visit $a ms (total $at, waits $aw); on-disk visit $b ms (total $bt, waits $bw); anchor $anc ms; on disk ${ratio}x the anchor"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
r=$(median "${ratios[@]}")
verdict=$(awk -v r="$r" -v g="$goal" 'BEGIN { print (r <= g) ? "met" : "NOT met" }')
echo "median tap to painting screen, picture $picture, fixed waits excluded: download $(median "${first[@]}") ms, on disk $(median "${later[@]}") ms; anchor (read, decode at once, upload of the three images, same runs) $(median "${anchors[@]}") ms; on disk ${r}x the anchor (goal <= ${goal}x: $verdict) (${mode#--}, $runs runs)"
