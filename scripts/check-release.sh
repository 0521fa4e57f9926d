#!/usr/bin/env bash
# Makes the release archives (scripts/publish.sh) and checks them as a player's machine would see them.
# The linux-x64 game is unpacked into a folder outside the checkout and run there with no dotnet on PATH:
# --version, then 60 counted frames under a private Xvfb with the picture checked, then the bot playing
# against the game's own server until a score is on that server's board. The archives of the platforms
# that cannot run here (win-x64, osx-x64, osx-arm64, and the servers) are checked for their native
# libraries and their launcher layout. Then the desktop program's own tests run against the published
# build (CHECK_RELEASE_TESTS=no leaves them out). Run by .ci/run; prints one line per check and exits
# non-zero on the first that fails.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"

log() { echo "check-release: $*" >&2; }
passed=0
ok() { passed=$((passed + 1)); echo "check-release: ok   $*"; }
fail() { echo "check-release: FAIL $*"; exit 1; }

. scripts/window-deps.sh
install_window_deps
. scripts/virtual-display.sh

work="$(mktemp -d /tmp/endless-surf-release.XXXXXX)"
game_pid=""
cleanup() {
    [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
    stop_virtual_display
    rm -rf "$work"
}
trap cleanup EXIT

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)"
# --dist DIR checks archives made before instead of making them again.
if [ "${1:-}" = --dist ]; then dist="$(cd "${2:?--dist needs a folder}" && pwd)"; else dist="$(scripts/publish.sh)"; fi
[ -f "$dist/SHA256SUMS" ] || fail "publish.sh wrote no SHA256SUMS"
(cd "$dist" && sha256sum --quiet -c SHA256SUMS) || fail "an archive does not match SHA256SUMS"
ok "every archive matches SHA256SUMS"

# --- Archives that cannot run here: their libraries and layout -------------------------------------
listing() { case "$1" in *.zip) unzip -Z1 "$1" ;; *) tar -tzf "$1" ;; esac; }
has() { # archive path-inside...
    local archive="$1" list; shift
    list="$(listing "$archive")"
    for p in "$@"; do grep -qxF "$p" <<<"$list" || fail "$(basename "$archive") has no $p"; done
}
for rid in win-x64 osx-x64 osx-arm64 linux-x64; do
    n="endless-surf-$version-$rid"
    case "$rid" in
        win-*) a="$dist/$n.zip"; app="$n"
               has "$a" "$app/Surf.Desktop.exe" "$app/raylib.dll" "$app/e_sqlite3.dll" ;;
        osx-*) a="$dist/$n.tar.gz"; app="$n/Endless Surf.app/Contents/MacOS"
               has "$a" "$n/Endless Surf.app/Contents/Info.plist" "$n/Endless Surf.app/Contents/Resources/endless-surf.icns" \
                   "$app/Surf.Desktop" "$app/libraylib.dylib" "$app/libe_sqlite3.dylib" ;;
        linux-*) a="$dist/$n.tar.gz"; app="$n/app"
                 has "$a" "$n/endless-surf" "$n/install-desktop-entry.sh" "$n/endless-surf.desktop" \
                     "$n/icons/hicolor/48x48/apps/endless-surf.png" "$n/icons/hicolor/256x256/apps/endless-surf.png" \
                     "$app/Surf.Desktop" "$app/libraylib.so" "$app/libe_sqlite3.so" ;;
    esac
    has "$a" "$n/README.txt" "$n/LICENSES/THIRD-PARTY-NOTICES.txt" "$n/LICENSES/LICENSE-DejaVu.txt" \
        "$app/data/fonts/DejaVuSans-Latin.ttf" "$app/data/fonts/DroidSansFallback-GB2312.ttf" "$app/data/section.json"
    size=$(stat -c %s "$a")
    ok "$(basename "$a"): native libraries, fonts, licences and layout ($((size / 1048576)) MB)"
done

# Each native library is built for its platform's processor.
mkdir -p "$work/peek"
tar -xzf "$dist/endless-surf-$version-osx-arm64.tar.gz" -C "$work/peek"
tar -xzf "$dist/endless-surf-$version-osx-x64.tar.gz" -C "$work/peek"
unzip -q "$dist/endless-surf-$version-win-x64.zip" -d "$work/peek"
python3 - "$work/peek" "$version" "$root" <<'EOF' || fail "a native library is built for another platform"
import struct, sys
root, version = sys.argv[1], sys.argv[2]
def macho_cpu(path):
    with open(path, "rb") as f:
        magic, cpu = struct.unpack("<II", f.read(8))
    if magic != 0xFEEDFACF: raise SystemExit(f"{path}: not a 64-bit Mach-O file")
    return {0x01000007: "x64", 0x0100000C: "arm64"}.get(cpu, hex(cpu))
def pe_machine(path):
    with open(path, "rb") as f:
        data = f.read(4096)
    off = struct.unpack_from("<I", data, 0x3C)[0]
    if data[off:off + 4] != b"PE\0\0": raise SystemExit(f"{path}: not a PE file")
    return {0x8664: "x64", 0xAA64: "arm64", 0x14C: "x86"}.get(struct.unpack_from("<H", data, off + 4)[0], "?")
for arch in ("x64", "arm64"):
    macos = f"{root}/endless-surf-{version}-osx-{arch}/Endless Surf.app/Contents/MacOS"
    for name in ("Surf.Desktop", "libraylib.dylib", "libe_sqlite3.dylib"):
        got = macho_cpu(f"{macos}/{name}")
        if got != arch: raise SystemExit(f"osx-{arch}/{name} is for {got}")
win = f"{root}/endless-surf-{version}-win-x64"
for name in ("Surf.Desktop.exe", "raylib.dll", "e_sqlite3.dll"):
    got = pe_machine(f"{win}/{name}")
    if got != "x64": raise SystemExit(f"win-x64/{name} is for {got}")
# The Windows program carries the icon: an icon group among its resources holds our PNG-coded images.
exe = open(f"{win}/Surf.Desktop.exe", "rb").read()
for size in (16, 32, 256):
    if open(f"{sys.argv[3]}/packaging/icons/endless-surf-{size}.png", "rb").read() not in exe:
        raise SystemExit(f"win-x64/Surf.Desktop.exe does not carry the {size}-pixel icon")
EOF
ok "the macOS and Windows programs and libraries are built for their processors; the Windows program carries the icon"

for rid in linux-x64 linux-arm64; do
    n="endless-surf-server-$version-$rid"
    has "$dist/$n.tar.gz" "$n/Surf.Server" "$n/libe_sqlite3.so" "$n/systemd/endless-surf-server.service" \
        "$n/systemd/server.env" "$n/docs/server-deployment.md" "$n/server-data/section.json"
    ok "$n.tar.gz: program, SQLite library, systemd unit, environment file and docs"
done
if command -v systemd-analyze >/dev/null 2>&1; then
    # The unit as systemd reads it, with its program where the unit expects it (a stand-in here).
    mkdir -p "$work/unit"
    sed "s|/opt/endless-surf-server/Surf.Server|/bin/true|; s|^EnvironmentFile=.*|EnvironmentFile=-/dev/null|" \
        packaging/server/endless-surf-server.service > "$work/unit/endless-surf-server.service"
    if problems="$(systemd-analyze verify "$work/unit/endless-surf-server.service" 2>&1 | grep -v -e 'Documentation=' -e '^$')" && [ -n "$problems" ]; then
        fail "systemd-analyze finds fault with the unit: $problems"
    fi
    ok "systemd-analyze reads the server's unit without complaint"
fi

# --- The linux-x64 game, unpacked outside the checkout, run with no dotnet on PATH ------------------
mkdir -p "$work/player"
tar -xzf "$dist/endless-surf-$version-linux-x64.tar.gz" -C "$work/player"
game="$work/player/endless-surf-$version-linux-x64/endless-surf"
case "$game" in "$root"/*) fail "the game was unpacked inside the checkout" ;; esac
# A PATH of the few tools the launcher uses, and no dotnet; no DOTNET_ variable either.
mkdir -p "$work/bin"
for tool in sh dirname readlink; do ln -s "$(command -v "$tool")" "$work/bin/$tool"; done
player_env=(env -i "HOME=$work/home" "PATH=$work/bin" "XDG_DATA_HOME=$work/xdg")
mkdir -p "$work/home"
"${player_env[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is on the player's PATH"

got="$("${player_env[@]}" "$game" --version)" || fail "--version exited with $?"
[ "$got" = "$version" ] || fail "--version printed '$got', not '$version'"
ok "the unpacked game, with no dotnet on PATH, prints its version $got"

if [ -z "${DISPLAY:-}" ]; then start_virtual_display || fail "no display and no Xvfb could be started"; fi
player_env+=("DISPLAY=$DISPLAY" "LIBGL_ALWAYS_SOFTWARE=1")
shot="$work/frame60.png"
"${player_env[@]}" "$game" --seed 3 --frames 60 --screenshot "$shot" >"$work/frames.out" 2>"$work/frames.err" \
    || { tail -20 "$work/frames.err"; fail "--frames 60 --screenshot exited with an error"; }
python3 - "$shot" <<'EOF' || fail "the picture of frame 60 is not the game's menu over the sea"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n": raise SystemExit("not a PNG")
pos, idat, w = 8, b"", 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR": w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
    if kind == b"IDAT": idat += body
    pos += 12 + n
if depth != 8 or ctype not in (2, 6): raise SystemExit(f"unexpected PNG format {depth}/{ctype}")
bpp = 3 if ctype == 2 else 4
raw, stride, rows, prev = zlib.decompress(idat), w * bpp, [], bytearray(w * bpp)
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line); prev = line
def px(x, y): return tuple(rows[y][x * bpp:x * bpp + 3])
samples = [px(x, y) for y in range(0, h, 8) for x in range(0, w, 8)]
sea = sum(1 for r, g, b in samples if b > 150 and b > r + 40 and g > r)
white = sum(1 for r, g, b in samples if r > 230 and g > 230 and b > 230)
distinct = len(set(samples))
print(f"check-release: frame 60 is {w}x{h}: {100 * sea // len(samples)}% sea and sky, {distinct} colours")
if w < 640 or h < 360: raise SystemExit("too small")
if sea < len(samples) // 3: raise SystemExit("too little sea and sky: the scene was not drawn")
if white == 0 or distinct < 200: raise SystemExit("no interface text or too few colours: the menu was not drawn")
EOF
ok "frame 60 of the unpacked game under Xvfb shows the sea and the menu"
# The model files are read through a library the native build cannot fully analyse: a model it failed to
# read falls back to the built-in look with a line, which must not happen in the players' build.
if grep -q 'model file ' "$work/frames.err"; then grep 'model file ' "$work/frames.err" | head -5; fail "the native build could not read its models"; fi
ok "the native build reads every model file"

data="$work/xdg/endless-surf"
"${player_env[@]}" "$game" --seed 5 --autoplay --frames 36000 >"$work/autoplay.out" 2>"$work/autoplay.err" &
game_pid=$!
for _ in $(seq 240); do
    grep -q 'reponse>>> player/score' "$work/autoplay.err" 2>/dev/null && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.5
done
grep -q 'reponse>>> player/score' "$work/autoplay.err" || { tail -20 "$work/autoplay.err"; fail "no score reached the game's own server within two minutes"; }
# The session's SIGTERM closes the game as its window would: the profile saved, the server stopped.
kill -TERM "$game_pid"
status=0
wait "$game_pid" || status=$?
game_pid=""
[ "$status" -eq 0 ] || { tail -20 "$work/autoplay.err"; fail "the game exited with $status after SIGTERM"; }
grep -q 'game server started on http://127.0.0.1:' "$work/autoplay.err" || fail "the game's own server did not start"
best="$(python3 - "$data/server/surf-server.db" <<'EOF'
import sqlite3, sys
db = sqlite3.connect(f"file:{sys.argv[1]}?mode=ro", uri=True)
row = db.execute("SELECT MAX(best) FROM players WHERE robot = 0 AND created = 1").fetchone()
print(int(row[0] or 0))
EOF
)" || fail "the embedded server's database cannot be read"
[ "$best" -gt 0 ] || fail "the player has no score on the board"
ok "the unpacked game's bot played against its own server: a best of $best on the board"
[ -z "$(ls "$data/logs" | grep '^crash-' || true)" ] || fail "a crash report was left: $(ls "$data/logs")"
ok "no crash report left after a closed game"

# Every test of the desktop program, run against the published build instead of the development one.
if [ "${CHECK_RELEASE_TESTS:-yes}" = yes ]; then
    dotnet build tests/Surf.Desktop.Tests -c Release --nologo -v:q >"$work/tests-build.log" 2>&1 \
        || { tail -20 "$work/tests-build.log"; fail "the desktop tests do not build"; }
    if ! SURF_DESKTOP_PROGRAM="$work/player/endless-surf-$version-linux-x64/app/Surf.Desktop" \
        dotnet test tests/Surf.Desktop.Tests -c Release --no-build --nologo >"$work/tests.log" 2>&1; then
        grep -E '^\s+Failed |Error Message' -A3 "$work/tests.log" | head -40
        fail "the desktop tests fail against the published build"
    fi
    summary="$(grep -Eo 'Passed: +[0-9]+' "$work/tests.log" | tail -n1 | grep -Eo '[0-9]+')"
    ok "the desktop program's tests ($summary of them) pass against the published build"
fi

echo "check-release: all $passed checks passed (the win-x64 and macOS builds cannot run here: checked for layout only)"
