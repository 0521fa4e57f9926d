#!/usr/bin/env bash
# The players' linux-x64 build next to today's ways of starting the game, in one run:
#   published   the archive from scripts/publish.sh, unpacked outside the checkout
#   dll         dotnet src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll
#   dotnet run  dotnet run -c Release --project src/Surf.Desktop
# For each: the start-up (process start to the first drawn frame, as the program's --bench measures it),
# the whole process of --frames 1 (wall seconds and peak memory), and the peak memory of a five-minute
# autoplay with the embedded server (18000 frames of 1/60 s, drawn as fast as they can be); then the
# sizes. Runs take turns (A B C A B C ...) so a machine that drifts hurts each alike; medians are printed.
#
#   bench/release.sh [--runs N] [--autoplay-frames N] [--archive FILE]
# Needs Xvfb (test.sh installs it) and GNU time (/usr/bin/time).
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
runs=5
autoplay_frames=18000
archive=""
while [ $# -gt 0 ]; do
    case "$1" in
        --runs) runs="$2"; shift 2 ;;
        --autoplay-frames) autoplay_frames="$2"; shift 2 ;;
        --archive) archive="$2"; shift 2 ;;
        *) echo "release.sh: unknown option '$1'" >&2; exit 2 ;;
    esac
done
[ -x /usr/bin/time ] || { echo "release.sh: GNU time (/usr/bin/time, Debian package time) is needed" >&2; exit 1; }

log() { echo "release.sh: $*" >&2; }
. scripts/virtual-display.sh
work="$(mktemp -d /tmp/endless-surf-bench.XXXXXX)"
trap 'stop_virtual_display; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then start_virtual_display || { log "no display and no Xvfb"; exit 1; }; fi
export LIBGL_ALWAYS_SOFTWARE=1

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)"
if [ -z "$archive" ]; then
    archive="$(scripts/publish.sh --only linux-x64 --no-server)/endless-surf-$version-linux-x64.tar.gz"
fi
tar -xzf "$archive" -C "$work"
published="$work/endless-surf-$version-linux-x64/app/Surf.Desktop"
log "building today's program"
dotnet build src/Surf.Desktop -c Release --nologo -v:q >&2
dll="$root/src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop.dll"

names=(published dll "dotnet run")
command_of() { # index
    case "$1" in
        0) echo "$published" ;;
        1) echo "dotnet $dll" ;;
        2) echo "dotnet run -c Release --project $root/src/Surf.Desktop --" ;;
    esac
}

# One run: wall seconds and peak kilobytes from GNU time, the program's own start-up figure when asked.
measure() { # index label args...
    local i="$1" label="$2"; shift 2
    local data="$work/data-$i-$label"
    rm -rf "$data"
    # shellcheck disable=SC2046
    /usr/bin/time -f '%e %M' -o "$work/time" $(command_of "$i") --data-dir "$data" --seed 3 "$@" >"$work/out" 2>"$work/err" || true
    local t
    t="$(tail -n1 "$work/time")"
    echo "$t $(sed -n 's/^startup_ms: //p' "$work/out")"
}

calc() { awk "BEGIN { printf \"%.4f\", $1 }"; }
median() { sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

for i in 0 1 2; do measure "$i" warm --frames 1 >/dev/null; done
for r in $(seq "$runs"); do
    for i in 0 1 2; do
        read -r wall kb _ <<<"$(measure "$i" frames --frames 1)"
        echo "$wall" >>"$work/wall-$i"; echo "$kb" >>"$work/kb-$i"
        read -r _ _ startup <<<"$(measure "$i" startup --bench --frames 1)"
        echo "$startup" >>"$work/startup-$i"
    done
    log "round $r of $runs"
done
for i in 0 1 2; do
    log "autoplay of $autoplay_frames frames: ${names[$i]}"
    read -r wall kb _ <<<"$(measure "$i" autoplay --autoplay --frames "$autoplay_frames")"
    echo "$kb" >"$work/autoplay-$i"
done

printf '\n%-12s %14s %16s %16s %20s\n' "" "start-up ms" "--frames 1 s" "--frames 1 MB" "autoplay peak MB"
for i in 0 1 2; do
    printf '%-12s %14s %16s %16.0f %20.0f\n' "${names[$i]}" "$(median <"$work/startup-$i")" "$(median <"$work/wall-$i")" \
        "$(calc "$(median <"$work/kb-$i") / 1024")" "$(calc "$(cat "$work/autoplay-$i") / 1024")"
done
for k in startup wall; do
    a="$(median <"$work/$k-0")"; b="$(median <"$work/$k-1")"; c="$(median <"$work/$k-2")"
    printf 'ratio %-8s published / dll %.2f, published / dotnet run %.2f\n' "$k" "$(calc "$a / $b")" "$(calc "$a / $c")"
done
a="$(cat "$work/autoplay-0")"; b="$(cat "$work/autoplay-1")"
printf 'ratio autoplay peak memory published / dll %.2f\n' "$(calc "$a / $b")"
printf '\nsizes: archive %.1f MB; unpacked %.1f MB, all it needs; today'"'"'s build folder %.1f MB plus the SDK'"'"'s shared runtimes %.1f MB\n' \
    "$(calc "$(stat -c %s "$archive") / 1048576")" \
    "$(calc "$(du -sb "$work/endless-surf-$version-linux-x64" | cut -f1) / 1048576")" \
    "$(calc "$(du -sb "$(dirname "$dll")" | cut -f1) / 1048576")" \
    "$(calc "$(du -sb "$(dirname "$(readlink -f "$(command -v dotnet)")")/shared" | cut -f1) / 1048576")"
echo "($runs runs of each, medians; $(nproc) processors)"
