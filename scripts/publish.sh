#!/usr/bin/env bash
# Makes the release builds: a self-contained archive of the game for each platform, and of the server for
# Linux, with a SHA-256 sums file beside them, all in dist/ (ignored by git).
#
#   scripts/publish.sh [--only RID ...] [--no-server] [--out DIR]
#
# The game: linux-x64 is compiled to native code ahead of time; linux-arm64, win-x64, osx-x64 and
# osx-arm64 get trimmed ReadyToRun code (native compilation needs the target's own linker). Each archive
# holds the native raylib and SQLite libraries of its platform, the fonts and their licences, the other
# licences and a README for players; Linux adds a menu entry and icons, macOS is an .app bundle, and the
# Windows executable carries the icon. Every archive is checked for those before it is written.
#
# raylib's .NET package carries no linux-arm64 library: the linux-arm64 game is made only when
# SURF_RAYLIB_LINUX_ARM64 names one (libraylib.so 5.5, shared, built for aarch64 with its desktop GLFW/X11
# platform and OpenGL 3.3; a file that is not an aarch64 ELF library is refused before publishing);
# otherwise it is skipped with a line saying so. That build cannot run here, so only its layout is checked.
# Its server needs no raylib and is always made.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"

game_rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
server_rids=(linux-x64 linux-arm64)
only=()
server=yes
out="$root/dist"
while [ $# -gt 0 ]; do
    case "$1" in
        --only) only+=("${2:?--only needs a platform such as linux-x64}"); shift 2 ;;
        --no-server) server=no; shift ;;
        --out) out="$(mkdir -p "${2:?--out needs a folder}" && cd "$2" && pwd)"; shift 2 ;;
        -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "publish.sh: unknown option '$1'" >&2; exit 2 ;;
    esac
done
if [ ${#only[@]} -gt 0 ]; then
    for rid in "${only[@]}"; do
        case " ${game_rids[*]} " in *" $rid "*) ;; *) echo "publish.sh: no such platform '$rid' (one of ${game_rids[*]})" >&2; exit 2 ;; esac
    done
    game_rids=("${only[@]}")
    kept=()
    for rid in "${server_rids[@]}"; do case " ${only[*]} " in *" $rid "*) kept+=("$rid") ;; esac; done
    server_rids=("${kept[@]+"${kept[@]}"}")
fi
[ "$server" = yes ] || server_rids=()

log() { echo "publish.sh: $*" >&2; }
fail() { log "$*"; exit 1; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)"
[ -n "$version" ] || fail "no <Version> in Directory.Build.props"
command -v dotnet >/dev/null 2>&1 || fail "the .NET SDK (dotnet) is needed to make the builds"

# Intermediate files go under dist/ too, apart from the developers' own bin/ and obj/, so a release
# build never mixes with (or replaces) a development one.
build="$out/.build"
stage="$out/.stage"
rm -rf "$stage"
mkdir -p "$out" "$build" "$stage"
rm -f "$out"/endless-surf-*.tar.gz "$out"/endless-surf-*.zip "$out/SHA256SUMS"

dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"

publish() { # project rid folder
    log "publishing $(basename "$1" .csproj) for $2"
    dotnet publish "$1" -c Release -r "$2" -p:SurfRelease=true -p:_ReadyToRunInPlace=true \
        --artifacts-path "$build" -o "$3" --nologo -v:q -clp:ErrorsOnly >&2
    # Debugging symbols stay out of the players' archives.
    find "$3" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -exec rm -rf {} +
}

licences() { # folder
    mkdir -p "$1/LICENSES"
    cp packaging/THIRD-PARTY-NOTICES.txt "$1/LICENSES/"
    cp src/Surf.Game/data/fonts/LICENSE-*.txt src/Surf.Game/data/fonts/README.txt "$1/LICENSES/"
    mv "$1/LICENSES/README.txt" "$1/LICENSES/fonts-README.txt"
    for f in LICENSE.txt ThirdPartyNotices.txt; do
        [ -f "$dotnet_home/$f" ] && cp "$dotnet_home/$f" "$1/LICENSES/dotnet-$f"
    done
}

player_readme() { # file rid
    sed -e "s/@VERSION@/$version/" -e "s/@PLATFORM@/$2/" packaging/README-player.txt > "$1"
}

need() { # what file...
    local what="$1"; shift
    for f in "$@"; do [ -e "$f" ] || fail "$what: '${f#"$stage"/}' is missing"; done
}

# The libraries a game of each platform cannot start without, beside its program.
native_libraries() { # rid
    case "$1" in
        linux-*) echo "libraylib.so libe_sqlite3.so" ;;
        win-*) echo "raylib.dll e_sqlite3.dll" ;;
        osx-*) echo "libraylib.dylib libe_sqlite3.dylib" ;;
    esac
}

program_name() { case "$1" in win-*) echo Surf.Desktop.exe ;; *) echo Surf.Desktop ;; esac; }

archive() { # folder-in-stage name
    local name="$2"
    case "$name" in
        *win-*)
            (cd "$stage" && if command -v zip >/dev/null 2>&1; then zip -qr -X "$out/$name.zip" "$1"
                            else python3 -m zipfile -c "$out/$name.zip" "$1"; fi)
            log "wrote $name.zip" ;;
        *)
            # Owner and times fixed, so the same sources give the same archive.
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name --mtime='2026-01-01 00:00:00 UTC' \
                -czf "$out/$name.tar.gz" "$1"
            log "wrote $name.tar.gz" ;;
    esac
}

# Whether the restored raylib package is known to carry no library for the platform (not yet restored:
# unknown, and the publish finds out).
raylib_lacks() { # rid
    local packages raylib
    packages="$(dotnet nuget locals global-packages -l 2>/dev/null | sed 's/^global-packages: *//')"
    raylib="$(sed -n 's:.*"Raylib-cs" Version="\([^"]*\)".*:\1:p' Directory.Packages.props)"
    [ -d "$packages/raylib-cs/$raylib/runtimes" ] && [ ! -e "$packages/raylib-cs/$raylib/runtimes/$1/native/libraylib.so" ]
}

game() { # rid
    local rid="$1" name="endless-surf-$version-$1"
    local dir="$stage/$name" app
    case "$rid" in
        linux-*) app="$dir/app" ;;
        osx-*) app="$dir/Endless Surf.app/Contents/MacOS" ;;
        *) app="$dir" ;;
    esac
    if [ "$rid" = linux-arm64 ] && [ -n "${SURF_RAYLIB_LINUX_ARM64:-}" ]; then
        # Refused before the long publish: a missing file, or one built for another processor, would make a
        # game that cannot open its window.
        [ -f "$SURF_RAYLIB_LINUX_ARM64" ] || fail "SURF_RAYLIB_LINUX_ARM64: '$SURF_RAYLIB_LINUX_ARM64' is not a file"
        machine="$(od -An -t x1 -j 18 -N 2 "$SURF_RAYLIB_LINUX_ARM64" 2>/dev/null | tr -d ' ')"
        [ "$(head -c 4 "$SURF_RAYLIB_LINUX_ARM64" | od -An -t x1 | tr -d ' ')" = 7f454c46 ] && [ "$machine" = b700 ] \
            || fail "SURF_RAYLIB_LINUX_ARM64: '$SURF_RAYLIB_LINUX_ARM64' is not a 64-bit ARM (aarch64) shared library"
    fi
    if [ "$rid" = linux-arm64 ] && [ -z "${SURF_RAYLIB_LINUX_ARM64:-}" ] && raylib_lacks linux-arm64; then
        log "skipping the linux-arm64 game: raylib's package has no linux-arm64 library (set SURF_RAYLIB_LINUX_ARM64 to one)"
        skipped+=("game $rid (no linux-arm64 raylib)")
        return 0
    fi
    mkdir -p "$app"
    publish src/Surf.Desktop/Surf.Desktop.csproj "$rid" "$app"
    if [ "$rid" = linux-arm64 ] && [ ! -e "$app/libraylib.so" ]; then
        if [ -n "${SURF_RAYLIB_LINUX_ARM64:-}" ]; then
            cp "$SURF_RAYLIB_LINUX_ARM64" "$app/libraylib.so"
        else
            log "skipping the linux-arm64 game: raylib's package has no linux-arm64 library (set SURF_RAYLIB_LINUX_ARM64 to one)"
            rm -rf "$dir"
            skipped+=("game $rid (no linux-arm64 raylib)")
            return 0
        fi
    fi
    local libs=()
    for lib in $(native_libraries "$rid"); do libs+=("$app/$lib"); done
    need "game $rid" "$app/$(program_name "$rid")" "${libs[@]}" "$app/data/section.json" \
        "$app/data/fonts/DejaVuSans-Latin.ttf" "$app/data/fonts/DroidSansFallback-GB2312.ttf" "$app/server-data/section.json"
    player_readme "$dir/README.txt" "$rid"
    licences "$dir"
    case "$rid" in
        linux-*)
            install -m 755 packaging/linux/endless-surf packaging/linux/install-desktop-entry.sh "$dir/"
            install -m 644 packaging/linux/endless-surf.desktop "$dir/"
            for size in 16 24 32 48 64 128 256 512; do
                install -D -m 644 "packaging/icons/endless-surf-$size.png" "$dir/icons/hicolor/${size}x${size}/apps/endless-surf.png"
            done
            ;;
        osx-*)
            local contents="$dir/Endless Surf.app/Contents"
            sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
            install -D -m 644 packaging/icons/endless-surf.icns "$contents/Resources/endless-surf.icns"
            printf 'APPL????' > "$contents/PkgInfo"
            chmod 755 "$app/Surf.Desktop"
            ;;
    esac
    archive "$name" "$name"
}

server_build() { # rid
    local rid="$1" name="endless-surf-server-$version-$1"
    local dir="$stage/$name"
    mkdir -p "$dir"
    publish src/Surf.Server/Surf.Server.csproj "$rid" "$dir"
    need "server $rid" "$dir/Surf.Server" "$dir/libe_sqlite3.so" "$dir/server-data/section.json" "$dir/server-data/geo-ranges.json"
    install -D -m 644 packaging/server/endless-surf-server.service "$dir/systemd/endless-surf-server.service"
    install -D -m 600 packaging/server/server.env "$dir/systemd/server.env"
    install -D -m 644 docs/server-deployment.md "$dir/docs/server-deployment.md"
    {
        echo "Endless Surf game server $version ($rid)"
        echo
        echo "Self-contained: nothing else needs installing. Run it by hand with"
        echo "  ./Surf.Server --urls http://127.0.0.1:5080 --data DIR [--postgres \"Host=...;...\"]"
        echo "or under systemd with the unit and environment file in systemd/; docs/server-deployment.md"
        echo "tells how, and how to run several instances behind a load balancer."
    } > "$dir/README.txt"
    licences "$dir"
    archive "$name" "$name"
}

skipped=()
for rid in "${game_rids[@]}"; do game "$rid"; done
for rid in "${server_rids[@]+"${server_rids[@]}"}"; do server_build "$rid"; done

(cd "$out" && sha256sum endless-surf-*.tar.gz endless-surf-*.zip 2>/dev/null > SHA256SUMS) || true
[ -s "$out/SHA256SUMS" ] || fail "no archive was made"
rm -rf "$stage"
log "version $version; archives and SHA256SUMS in $out:"
(cd "$out" && ls -l endless-surf-* SHA256SUMS | awk '{printf "publish.sh:   %8.1f MB  %s\n", $5 / 1048576, $NF}') >&2
for s in "${skipped[@]+"${skipped[@]}"}"; do log "not made: $s"; done
echo "$out"
