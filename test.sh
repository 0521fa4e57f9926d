#!/usr/bin/env bash
# Runs every test. The game tests run headless; the window tests need an X display, so on a machine
# without one this script installs Xvfb (as root, when missing) and starts a private server for the run.
set -euo pipefail
cd "$(dirname "$0")"

log() { echo "test.sh: $*" >&2; }

# What the window tests need (an X server, GL and X libraries), installed when missing.
. scripts/window-deps.sh
install_window_deps

. scripts/virtual-display.sh
. scripts/postgres.sh
trap 'stop_virtual_display; stop_private_postgres' EXIT
start_private_postgres || true

if [ -z "${DISPLAY:-}" ]; then
    if start_virtual_display; then log "started Xvfb on $DISPLAY"
    else log "no display and no Xvfb could be started: the window tests will skip"; fi
fi

# No GPU here, or a virtual display: use Mesa's software rasteriser.
[ -e /dev/dri ] || export LIBGL_ALWAYS_SOFTWARE=1

results="$(mktemp)"
set +e
dotnet test EndlessSurf.slnx -c Release --nologo "$@" 2>&1 | tee "$results"
status=${PIPESTATUS[0]}
set -e
# One closing line over every test project. A project whose run was aborted (its test host crashed)
# prints no summary, so every test project must show one; a missing summary, an abort, or a failing
# run with no failed test counted is a failure too: a failure is never reported as success.
passed=$(grep -Eo 'Passed: +[0-9]+' "$results" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$results" | awk '{s+=$2} END {print s+0}')
missing=0
for project in $(grep -Eo 'tests/[^"]+\.csproj' EndlessSurf.slnx); do
    name="$(basename "$project" .csproj)"
    if ! grep -Eq "(Passed|Failed)! +- .* - $name\.dll" "$results" &&
       ! grep -Eq "No test matches the given testcase filter .*$name\.dll" "$results"; then
        log "$name: no summary of its run (aborted, or its test host crashed)"
        missing=$((missing + 1))
    fi
done
aborted=$(grep -Ec 'Test host process crashed|The active test run was aborted' "$results" || true)
[ "$aborted" -gt 0 ] && log "$aborted aborted test run(s)"
broken=$(( missing > aborted ? missing : aborted ))
failed=$((failed + broken))
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
    log "dotnet test failed (exit $status) with no failed test counted"
    failed=1
fi
rm -f "$results"
if [ "$broken" -gt 0 ]; then echo "$passed passed, $failed failed ($broken test run(s) aborted)"
else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ] || exit $(( status != 0 ? status : 1 ))
exit "$status"
