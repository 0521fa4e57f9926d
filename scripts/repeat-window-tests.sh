#!/usr/bin/env bash
# Runs the window tests N times in a row (default 30) under a private Xvfb, as test.sh does, and counts
# the runs that passed, failed, or were aborted by a crashed test host. Usage: scripts/repeat-window-tests.sh [N]
set -uo pipefail
cd "$(dirname "$0")/.."
runs="${1:-30}"

. scripts/virtual-display.sh
trap stop_virtual_display EXIT
if [ -z "${DISPLAY:-}" ]; then start_virtual_display || { echo "repeat-window-tests.sh: no Xvfb" >&2; exit 1; }; fi
[ -e /dev/dri ] || export LIBGL_ALWAYS_SOFTWARE=1

dotnet build tests/Surf.Desktop.Tests -c Release --nologo -v quiet >/dev/null || exit 1
passed=0 failed=0 aborted=0
out="$(mktemp)"
for i in $(seq "$runs"); do
    dotnet test tests/Surf.Desktop.Tests -c Release --no-build --nologo >"$out" 2>&1
    status=$?
    summary="$(grep -E '(Passed|Failed)! +- ' "$out" | sed 's/ - Surf.*//')"
    if grep -Eq 'Test host process crashed|The active test run was aborted' "$out" || [ -z "$summary" ]; then
        aborted=$((aborted + 1)); echo "run $i: aborted"; cp "$out" "/tmp/repeat-window-tests-$i.log"
    elif [ "$status" -ne 0 ]; then
        failed=$((failed + 1)); echo "run $i: $summary"; cp "$out" "/tmp/repeat-window-tests-$i.log"
    else
        passed=$((passed + 1)); echo "run $i: $summary"
    fi
done
rm -f "$out"
echo "$runs runs: $passed passed, $failed failed, $aborted aborted"
[ $((failed + aborted)) -eq 0 ]
