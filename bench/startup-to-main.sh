#!/usr/bin/env bash
# Time from process start to the main scene shown, with the local content server.
#   bench/startup-to-main.sh [runs] [--window|--headless]   (defaults: 5 runs, the window)
# --window (default) runs the real window under xvfb-run at 60 frames a second, as a player starts it.
# --headless steps frames back to back, so no frame pacing is counted: what remains is the start-up's own
# work. Each run starts from an empty data folder (a first run: built-in catalogue, the server's fetched
# for the next start, wallet grants) and then once more on the same folder (a later run: it fetches the
# server's catalogue rows and checks the sync). Goal: the main scene within 2 s of the process start. The
# anchor, measured in the same runs: the runtime starting the game's process and leaving at once (--help).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
mode=${2:---window}
goal=2000
dotnet build src/Tintaro.App -c Release -v q -nologo >/dev/null
dotnet build src/Tintaro.ContentServer -c Release -v q -nologo >/dev/null
app=src/Tintaro.App/bin/Release/net10.0/linux-x64/Tintaro.dll

started_server=0
if ! curl -s -o /dev/null http://127.0.0.1:5080/prod/tintaro/resource/all-new; then
  dotnet run --project src/Tintaro.ContentServer -c Release --no-build >/tmp/tintaro-bench-server.log 2>&1 &
  server=$!
  started_server=1
  for _ in $(seq 1 100); do curl -s -o /dev/null http://127.0.0.1:5080/prod/tintaro/resource/all-new && break; sleep 0.1; done
fi
cleanup() { [ "$started_server" = 1 ] && kill "$server" 2>/dev/null || true; }
trap cleanup EXIT

run_once() { # data-dir
  if [ "$mode" = "--headless" ]; then
    dotnet "$app" --headless --frames 120 --data-dir "$1" 2>&1
  else
    xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$app" --frames 120 --data-dir "$1" 2>&1
  fi | sed -n 's/.*main scene shown \([0-9]*\) ms.*frame \([0-9]*\).*/\1 \2/p'
}
anchor_once() { # ms for the process to start and leave
  local t0 t1
  t0=$(date +%s%N); dotnet "$app" --help >/dev/null 2>&1 || true; t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}

first=(); later=(); anchors=()
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d)
  read -r ms frame < <(run_once "$dir"); first+=("$ms"); echo "run $i first start: $ms ms (frame $frame)"
  read -r ms frame < <(run_once "$dir"); later+=("$ms"); echo "run $i later start: $ms ms (frame $frame)"
  rm -rf "$dir"
  a=$(anchor_once); anchors+=("$a"); echo "run $i anchor (process start and exit): $a ms"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
f=$(median "${first[@]}"); l=$(median "${later[@]}"); a=$(median "${anchors[@]}")
verdict() { [ "$1" -le "$goal" ] && echo met || echo "NOT met"; }
echo "median to main scene: first run $f ms ($(verdict "$f")), later run $l ms ($(verdict "$l")); goal <= $goal ms; anchor (process start and exit) $a ms (${mode#--}, $runs runs)"
