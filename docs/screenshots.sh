#!/usr/bin/env bash
# Builds the game and takes the README's pictures: each moment is staged by the real program under a
# private virtual display (started here when there is no DISPLAY) and written to docs/NAME.png. The pictures
# are anti-aliased (--msaa), as the game draws wherever GL has a GPU; the software rasteriser leaves it off by
# default for its frame budget.
set -euo pipefail
cd "$(dirname "$0")/.."

log() { echo "screenshots.sh: $*" >&2; }

dotnet build EndlessSurf.slnx -c Release --nologo -v quiet >/dev/null

data_dir="$(mktemp -d)"
. scripts/virtual-display.sh
cleanup() { stop_virtual_display; rm -rf "$data_dir"; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    start_virtual_display || { log "no DISPLAY and no Xvfb (run test.sh once to install it)"; exit 1; }
fi

# --moment NAME takes that one picture only.
only=""
if [ "${1:-}" = "--moment" ] && [ -n "${2:-}" ]; then only="$2"; fi

status=0
moments="menu ready riding jump fast death wipeout best dawn noon sunset night record ink dizzy bomb rewards ranklist-world ranklist-country ranklist-long role board role-drag board-drag settings settings-en settings-name share-message menu-en ad-splash ad-reward ad-close ad-fullscreen ad-session
    menu-after-long-run session-splash session-start session-run session-pause session-countdown session-revive session-home session-end session-restart replay"
[ -n "$only" ] && moments="$only"
for moment in $moments; do
    # A fresh data folder per picture: every run starts from the same first-launch profile.
    rm -rf "$data_dir"/*
    # The session's pictures come from one session played from the splash on.
    splash=""
    case "$moment" in session-*) splash="--splash" ;; esac
    if dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll --seed 3 --moment "$moment" $splash \
        --data-dir "$data_dir" --window 1280x720 --msaa --screenshot "docs/$moment.png" >/dev/null 2>&1; then
        log "docs/$moment.png"
    else
        log "the $moment picture failed"
        status=1
    fi
done
# The ghost and the daily sea: a first run of the bot's, then the picture (a few minutes of frames at most).
for moment in ghost daily daily-board; do
    rm -rf "$data_dir"/*
    if dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll --seed 3 --moment "$moment" --frames 21600 \
        --data-dir "$data_dir" --window 1280x720 --screenshot "docs/$moment.png" >/dev/null 2>&1; then
        log "docs/$moment.png"
    else
        log "the $moment picture failed"
        status=1
    fi
done
[ -n "$only" ] && exit $status
# The run after a wipe-out: 75 s of seeded bot play, past its first death.
rm -rf "$data_dir"/*
if dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll --autoplay --seed 7 --frames 4500 \
    --data-dir "$data_dir" --msaa --screenshot docs/second-run.png >/dev/null 2>&1; then
    log "docs/second-run.png"
else
    log "the second-run picture failed"
    status=1
fi
# The splash, two seconds in: its bar two thirds full.
rm -rf "$data_dir"/*
if dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll --splash --frames 120 \
    --data-dir "$data_dir" --msaa --screenshot docs/splash.png >/dev/null 2>&1; then
    log "docs/splash.png"
else
    log "the splash picture failed"
    status=1
fi
exit $status
