#!/usr/bin/env bash
# Builds the game and takes the README's pictures: each moment is staged by the real program under a
# private virtual display (started here when there is no DISPLAY) and written to docs/NAME.png.
set -euo pipefail
cd "$(dirname "$0")/.."

log() { echo "screenshots.sh: $*" >&2; }

dotnet build EndlessSurf.slnx -c Release --nologo -v quiet >/dev/null

xvfb_pid=""
display_file=""
data_dir="$(mktemp -d)"
cleanup() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    [ -n "$display_file" ] && rm -f "$display_file"
    rm -rf "$data_dir"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null 2>&1 || { log "no DISPLAY and no Xvfb (run test.sh once to install it)"; exit 1; }
    display_file="$(mktemp)"
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do
        [ -s "$display_file" ] && break
        kill -0 "$xvfb_pid" 2>/dev/null || break
        sleep 0.1
    done
    [ -s "$display_file" ] || { log "Xvfb did not start"; exit 1; }
    export DISPLAY=":$(head -n1 "$display_file" | tr -d '[:space:]')"
    export LIBGL_ALWAYS_SOFTWARE=1
fi

status=0
for moment in ready riding jump fast death record ink dizzy; do
    # A fresh data folder per picture: every run starts from the same first-launch profile.
    rm -rf "$data_dir"/*
    if dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll --seed 3 --moment "$moment" \
        --data-dir "$data_dir" --screenshot "docs/$moment.png" >/dev/null 2>&1; then
        log "docs/$moment.png"
    else
        log "the $moment picture failed"
        status=1
    fi
done
exit $status
