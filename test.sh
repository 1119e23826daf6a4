#!/usr/bin/env bash
# Runs every test: build once, then the three test projects, then one summary line.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build AnimalSurvival.slnx -c Debug -v quiet -nologo
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test AnimalSurvival.slnx -c Debug --no-build -v quiet -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
# Sum the runners' "Failed: a, Passed: b, Skipped: c" lines into one closing line.
awk '/Failed:.*Passed:.*Skipped:/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1)
       }
     }
     END { gsub(",", "", p); printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
