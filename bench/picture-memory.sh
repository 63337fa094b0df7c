#!/usr/bin/env bash
# Memory that opening a picture adds to the game, in the real window (xvfb-run, software GL: the textures live in
# the process too), with the local content server.
#   bench/picture-memory.sh [runs] [picture id] [visits]   (defaults: 3 runs, picture 1091 (2048², over 2,000 regions), 2 visits)
# A first start downloads the picture (and, for a server picture, learns the catalogue). The measured start
# settles on the library, enters the picture the way a tap on its cell does (TINTARO_ENTER_PICTURE), settles on the
# painting screen, goes back to the library, settles, and so on for each visit; at the end of each stay it logs the
# process's memory after a full collection: resident (rss), private (anonymous), the managed heap, and the private
# memory still held once the collector has given its free memory back (what the process needs; the collector keeps
# freed memory committed for a while otherwise). The anchor is the library before the first visit, measured in the
# same run. Goal: the painting screen holds at most 100 MB over the library (the worst visit, median of the runs);
# leaving the picture should bring the library back near it.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
picture=${2:-1091}
visits=${3:-2}
goal=100
dotnet build src/Tintaro.App -c Release -v q -nologo >/dev/null
dotnet build src/Tintaro.ContentServer -c Release -v q -nologo >/dev/null
app=src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll

started_server=0
if ! curl -s -o /dev/null http://127.0.0.1:5080/health; then
  dotnet run --project src/Tintaro.ContentServer -c Release --no-build >/tmp/tintaro-bench-memory-server.log 2>&1 &
  server=$!
  started_server=1
  for _ in $(seq 1 100); do curl -s -o /dev/null http://127.0.0.1:5080/health && break; sleep 0.1; done
fi
dirs=()
cleanup() { [ "$started_server" = 1 ] && kill "$server" 2>/dev/null || true; for d in "${dirs[@]}"; do rm -rf "$d"; done; }
trap cleanup EXIT

game() { # data-dir, visits, memory (0/1) → the game's output
  TINTARO_ENTER_PICTURE="$picture:$2" TINTARO_ENTER_PICTURE_QUIT=1 TINTARO_ENTER_PICTURE_MEMORY="$3" \
    xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$app" --frames 7200 --data-dir "$1" 2>&1
}

mb() { sed -n "s/.*\[memory\] $1: rss \([0-9.]*\) MB, private \([0-9.]*\) MB, managed \([0-9.]*\) MB.*; held \([0-9.]*\) MB.*/\1 \2 \3 \4/p" <<<"$out" | head -1; }
minus() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%+.1f", a - b }'; }

deltas=(); backs=(); libs=()
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d); dirs+=("$dir")
  for _ in 1 2 3; do # the download (a first start may only store the server's catalogue)
    out=$(game "$dir" 1 0)
    grep -q "picture $picture: entry to the painting screen" <<<"$out" && break
  done
  grep -q "picture $picture: entry to the painting screen" <<<"$out" || { echo "run $i: picture $picture was never entered"; exit 1; }
  out=$(game "$dir" "$visits" 1)
  read -r lr lp lm lh <<<"$(mb "library before visit 1")"
  [ -n "${lh:-}" ] || { echo "run $i: no memory report"; grep -e error -e Error <<<"$out" | head -5; exit 1; }
  line="run $i: library held $lh MB (rss $lr, private $lp, managed $lm)"
  worst=-1000
  for v in $(seq 1 "$visits"); do
    read -r pr pp pm ph <<<"$(mb "painting screen, visit $v")"
    read -r br bp bm bh <<<"$(mb "library after visit $v")"
    d=$(minus "$ph" "$lh")
    worst=$(awk -v a="$d" -v b="$worst" 'BEGIN { print (a + 0 > b + 0) ? a + 0 : b + 0 }')
    back=$(minus "$bh" "$lh")
    line+="; visit $v: painting held $ph ($d; private $pp, $(minus "$pp" "$lp"); managed $pm, $(minus "$pm" "$lm")), library again held $bh ($back; private $(minus "$bp" "$lp"); managed $(minus "$bm" "$lm"))"
  done
  echo "$line"
  deltas+=("$worst"); backs+=("$back"); libs+=("$lh")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
d=$(median "${deltas[@]}")
verdict=$(awk -v d="$d" -v g="$goal" 'BEGIN { print (d <= g) ? "met" : "NOT met" }')
echo "picture $picture: the painting screen holds ${d} MB over the library (goal <= ${goal} MB: $verdict); the library itself holds $(median "${libs[@]}") MB (anchor, same runs); back in the library after the last visit $(median "${backs[@]}") MB (median of $runs runs, $visits visits each)"
