# Sourced by test.sh and scripts/check-release.sh: installs (as root, with apt-get) what a window of the game
# loads at run time and what the window tests use, when any of it is missing. Uses log() from the caller.

install_window_deps() {
    # Debian packages for what the window tests load: the X server and the libraries raylib's GLFW opens
    # at run time (X11 and its extensions, GL through Mesa's software rasteriser).
    local missing=() swrast f
    command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
    # The capture window test types into the real program.
    command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
    have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
    have_lib 'libGL\.so\.1 '        || missing+=(libgl1)
    have_lib 'libEGL\.so\.1 '       || missing+=(libegl1)
    have_lib 'libX11\.so\.6 '       || missing+=(libx11-6)
    have_lib 'libXext\.so\.6 '      || missing+=(libxext6)
    have_lib 'libXrandr\.so\.2 '    || missing+=(libxrandr2)
    have_lib 'libXinerama\.so\.1 '  || missing+=(libxinerama1)
    have_lib 'libXcursor\.so\.1 '   || missing+=(libxcursor1)
    have_lib 'libXi\.so\.6 '        || missing+=(libxi6)
    have_lib 'libXrender\.so\.1 '   || missing+=(libxrender1)
    have_lib 'libXxf86vm\.so\.1 '   || missing+=(libxxf86vm1)
    have_lib 'libXtst\.so\.6 '      || missing+=(libxtst6)     # the tests' fake key presses
    swrast=no
    for f in /usr/lib/*/dri/swrast_dri.so /usr/lib/dri/swrast_dri.so; do [ -e "$f" ] && swrast=yes; done
    [ "$swrast" = yes ] || missing+=(libgl1-mesa-dri)

    if [ ${#missing[@]} -gt 0 ]; then
        if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
            log "installing ${missing[*]}"
            export DEBIAN_FRONTEND=noninteractive
            # A failed install is not a failed test run: the window tests then skip and say why.
            if ! { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; }; then
                log "could not install ${missing[*]}: the window tests may skip"
            fi
        else
            log "missing ${missing[*]} (not root, or no apt-get): the window tests may skip"
        fi
    fi

}
