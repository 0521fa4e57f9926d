#!/usr/bin/env bash
# Rebuilds every model from its script with Blender run headless, and installs Debian's blender (and the
# numpy its glTF exporter needs) when they are missing and we are root. The files come out the same bytes
# on every run: canonical.py puts each export in one order. With --check the models are made in a scratch
# folder and compared with the ones kept here, which are left as they are.
set -euo pipefail
cd "$(dirname "$0")"

check=0
case "${1:-}" in
    --check) check=1 ;;
    "") ;;
    *) echo "usage: tools/models/build.sh [--check]" >&2; exit 2 ;;
esac

log() { echo "models/build.sh: $*" >&2; }

need=()
command -v blender >/dev/null 2>&1 || need+=(blender)
/usr/bin/python3 -c "import numpy" >/dev/null 2>&1 || need+=(python3-numpy)
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then log "missing ${need[*]}: run as root, or apt-get install ${need[*]}"; exit 1; fi
    log "installing ${need[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

out="$PWD"
scratch=""
if [ $check -eq 1 ]; then scratch="$(mktemp -d)"; out="$scratch"; fi
logs="$(mktemp -d)"
status=0
for script in surfers boards obstacles islands; do
    # --factory-startup: no user settings or add-ons of this machine change what is made.
    if blender -b --factory-startup -P "$script.py" -- "$out/$script.glb" >"$logs/$script.log" 2>&1 && [ -s "$out/$script.glb" ]; then
        if [ $check -eq 0 ]; then
            log "$script.glb ($(stat -c %s "$out/$script.glb") bytes)"
        elif cmp -s "$out/$script.glb" "$script.glb"; then
            log "$script.glb is the same as the one kept"
        else
            log "$script.glb differs from the one kept"
            status=1
        fi
    else
        log "$script.glb failed:"
        tail -n 20 "$logs/$script.log" >&2
        status=1
    fi
done
rm -rf "$logs"
[ -n "$scratch" ] && rm -rf "$scratch"
exit $status
