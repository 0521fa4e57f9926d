# Sourced by test.sh and docs/screenshots.sh: starts a private Xvfb when there is no DISPLAY.
# After start_virtual_display, DISPLAY is set when a server could be had, xvfb_pid names the server we
# started (empty otherwise), and stop_virtual_display ends it.

xvfb_pid=""
xvfb_display_file=""

start_virtual_display() {
    [ -z "${DISPLAY:-}" ] || return 0
    command -v Xvfb >/dev/null 2>&1 || return 1
    # Xvfb picks a free display number itself and writes it to the file once it is ready. -noreset: by
    # default the server resets when its last client leaves, and a window opening during that reset
    # loses its connection or hangs in it. The screen is larger than the game's 1280x720, so the window
    # opens at its own default size and a 1920x1080 one fits.
    xvfb_display_file="$(mktemp)"
    Xvfb -displayfd 3 -noreset -screen 0 1920x1080x24 -nolisten tcp 3>"$xvfb_display_file" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do
        [ -s "$xvfb_display_file" ] && break
        kill -0 "$xvfb_pid" 2>/dev/null || break
        sleep 0.1
    done
    if [ -s "$xvfb_display_file" ]; then
        export DISPLAY=":$(head -n1 "$xvfb_display_file" | tr -d '[:space:]')"
        # A virtual display has no GPU: Mesa's software rasteriser draws.
        export LIBGL_ALWAYS_SOFTWARE=1
        return 0
    fi
    xvfb_pid=""
    return 1
}

stop_virtual_display() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    xvfb_pid=""
    [ -n "$xvfb_display_file" ] && rm -f "$xvfb_display_file"
    xvfb_display_file=""
}
