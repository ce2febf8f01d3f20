#!/usr/bin/env bash
# The reliability run from one command: the fault matrix (with the full disk), 50 kills of the
# desktop program during an update, 50 kills of each atomic writer, and 100,000 fuzz inputs per
# target (whole launches over a fuzzed downloaded manifest among them). Everything talks to 127.0.0.1 only. Figures go to standard output and, with
# --report FILE, to that file.
#
#   tools/reliability.sh [--kills 50] [--fuzz 100000] [--seed 1] [--report FILE]
set -uo pipefail
cd "$(dirname "$0")/.."

kills=50 fuzz=100000 seed=1 report=""
while [ $# -gt 0 ]; do
  case "$1" in
    --kills) kills=$2; shift 2 ;;
    --fuzz) fuzz=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --report) report=$2; shift 2 ;;
    *) echo "usage: tools/reliability.sh [--kills N] [--fuzz N] [--seed N] [--report FILE]" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Ashgrove.slnx -c Debug -nologo -v q -clp:ErrorsOnly || { echo "reliability: build failed"; exit 1; }

figures=$(mktemp)
trap 'rm -f "$figures"' EXIT
status=0

echo "== fault matrix, kills and atomic writes"
ASHGROVE_KILLS=$kills ASHGROVE_WRITER_KILLS=$kills ASHGROVE_SEED=$seed ASHGROVE_RELIABILITY_REPORT=$figures \
  dotnet test tests/Ashgrove.Reliability.Tests -c Debug --no-build -nologo --filter "Category!=Fuzz" \
  --logger "console;verbosity=normal" 2>&1 | tee "$figures.tests" | grep -E "Total tests|^\s+(Passed|Failed|Skipped):|Failed |Skipped |^\s+(Assert|Expected|Actual)"
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1
matrix=$(grep -cE "Passed Ashgrove.Reliability.Tests.FaultMatrixTests" "$figures.tests")
skipped=$(grep -E "Skipped Ashgrove.Reliability.Tests.FaultMatrixTests" "$figures.tests" || true)
rm -f "$figures.tests"

echo "== fuzzing, $fuzz inputs per target, seed $seed"
dotnet bench/Ashgrove.Bench/bin/Debug/net10.0/Ashgrove.Bench.dll fuzz --count "$fuzz" --seed "$seed" | tee -a "$figures"
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1
# Each target's line reads "NAME: N inputs, M failures ...".
grep -E "^[^ ].*: [0-9]+ inputs, [0-9]+ failures" "$figures" |
  sed -E 's/.*: ([0-9]+) inputs, ([0-9]+) failures.*/\1 \2/' |
  awk '{ n++; i += $1; f += $2 } END { printf "fuzz: %d targets, %d inputs in all, %d failures\n", n, i, f }' >> "$figures"

{
  echo "reliability run $(date -u +%Y-%m-%dT%H:%MZ), seed $seed"
  echo "fault cases passed: $matrix"
  [ -n "$skipped" ] && echo "skipped: $skipped"
  cat "$figures"
  [ $status -eq 0 ] && echo "files lost: 0" || echo "FAILURES: see above"
} | tee ${report:+"$report"}
exit $status
