#!/usr/bin/env bash
# A long fuzz run of the loaders (packages, images, tables, saves, catalogue answers, configuration files).
#   bash scripts/fuzz.sh [cases per target] [seed] [target filter]
# e.g. bash scripts/fuzz.sh 10000 34          every target, 10,000 cases each
#      bash scripts/fuzz.sh 5000 7 Package     only the package target
# The short run (1,000 cases a target, seed 34) is part of scripts/test.sh. Failing inputs are kept under
# artifacts/fuzz/<target>/ with the mutation and the fault beside them; artifacts/fuzz/summary.txt gets a
# line per target and run.
set -uo pipefail
cd "$(dirname "$0")/.."
cases=${1:-10000}
seed=${2:-34}
filter=${3:-}
args=()
[ -n "$filter" ] && args=(--filter "FullyQualifiedName~$filter")
dotnet build tests/Tintaro.Fuzz -c Release -clp:ErrorsOnly || exit 1
TINTARO_FUZZ_CASES=$cases TINTARO_FUZZ_SEED=$seed env -u DISPLAY \
  dotnet test tests/Tintaro.Fuzz -c Release --no-build --logger "console;verbosity=normal" "${args[@]}" 2>&1 \
  | grep -E '\[fuzz\]|Passed!|Failed!|^ *case [0-9]+|Error Message' 
status=${PIPESTATUS[0]}
echo "summary: artifacts/fuzz/summary.txt"
exit "$status"
