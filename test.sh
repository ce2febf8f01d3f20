#!/usr/bin/env bash
# Runs every test of Ashgrove: installs what is missing, builds, runs all test projects
# (the window tests under a virtual X screen) and prints one closing line with the totals.
set -uo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh || exit 1

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Ashgrove.slnx -c Debug -nologo -v q -clp:ErrorsOnly || { echo "tests: 0 passed, 1 failed (build)"; exit 1; }

log=$(mktemp)
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Ashgrove.slnx -c Debug --no-build -nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# The desktop program's tests once more, against the native build (docs/native-build.md).
native=src/Ashgrove.Desktop/bin/Release/net10.0/linux-x64/aot
if dotnet publish src/Ashgrove.Desktop -c Release -r linux-x64 -p:AshgroveNative=true -o "$native" -nologo -v q -clp:ErrorsOnly; then
  echo "native build: $native/Ashgrove.Desktop"
  ASHGROVE_TEST_PROGRAM="$PWD/$native/Ashgrove.Desktop" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet test tests/Ashgrove.Desktop.Tests -c Debug --no-build -nologo "$@" 2>&1 | tee -a "$log"
  native_status=${PIPESTATUS[0]}
  [ "$native_status" -ne 0 ] && status=$native_status
else
  echo "native build failed" | tee -a "$log"
  echo "Failed:     1, Passed:     0, Skipped:     0" >> "$log"
  status=1
fi

passed=0; failed=0; skipped=0
# Projects run side by side, so two summaries can share a line: take every one, not one per line.
while IFS= read -r line; do
  [[ $line =~ Failed:[[:space:]]+([0-9]+),[[:space:]]+Passed:[[:space:]]+([0-9]+),[[:space:]]+Skipped:[[:space:]]+([0-9]+) ]] || continue
  failed=$((failed + BASH_REMATCH[1])); passed=$((passed + BASH_REMATCH[2])); skipped=$((skipped + BASH_REMATCH[3]))
done < <(grep -oE 'Failed:[[:space:]]+[0-9]+,[[:space:]]+Passed:[[:space:]]+[0-9]+,[[:space:]]+Skipped:[[:space:]]+[0-9]+' "$log")
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi

# The packages as a player installs them: built, unpacked into a temporary root, started from
# there. Skipped when arguments pick tests, as a filter does.
if [ $# -eq 0 ]; then
  package_log=$(mktemp)
  bash packaging/check.sh 2>&1 | tee "$package_log"
  package_status=${PIPESTATUS[0]}
  package_failed=$(grep -c '^package: FAIL' "$package_log")
  passed=$((passed + $(grep -c '^package: ok' "$package_log"))); failed=$((failed + package_failed))
  if [ "$package_status" -ne 0 ] && [ "$package_failed" -eq 0 ]; then failed=$((failed + 1)); fi
  [ "$failed" -eq 0 ] || status=1
  rm -f "$package_log"
fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
