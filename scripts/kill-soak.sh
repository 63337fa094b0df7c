#!/usr/bin/env bash
# The kill soak: the game under a virtual screen against the local content server, killed (SIGKILL) at random
# moments while filling a picture, right after leaving it, in a burst of taps, or between the tap on the
# picture and the painting screen, and restarted each time. After each restart every record file must read and
# the picture's progress must be the earlier one plus fills in tap order, holding every fill a save had written.
#   bash scripts/kill-soak.sh [trials] [seed] [minutes]   (default 20 trials, seed 34, no time limit;
#   15 to 40 s a trial; with minutes the soak stops after that long and reports the trials it ran)
set -uo pipefail
cd "$(dirname "$0")/.."
trials=${1:-20}
seed=${2:-34}
minutes=${3:-}
dotnet build Tintaro.sln -c Debug -clp:ErrorsOnly || exit 1
TINTARO_KILL_SOAK=$trials TINTARO_KILL_SOAK_SEED=$seed TINTARO_KILL_SOAK_MINUTES=$minutes xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet test tests/Tintaro.App.Tests -c Debug --no-build --filter "FullyQualifiedName~KillSoakTests" \
  --logger "console;verbosity=normal" 2>&1 | grep -E '\[soak\]|Passed!|Failed!|Skipped|Error Message|Exception|^ +at |saved fills lost' | grep -v '^ trial' 
exit "${PIPESTATUS[0]}"
