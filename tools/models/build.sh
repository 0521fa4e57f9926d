#!/usr/bin/env bash
# Rebuilds every model from its script with Blender run headless, and installs Debian's blender (and the
# numpy its glTF exporter needs) when they are missing and we are root. The files come out the same bytes
# on every run: canonical.py puts each export in one order.
set -euo pipefail
cd "$(dirname "$0")"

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

status=0
for script in surfers boards obstacles islands; do
    # --factory-startup: no user settings or add-ons of this machine change what is made.
    if blender -b --factory-startup -P "$script.py" -- "$PWD/$script.glb" >"/tmp/models-$script.log" 2>&1 && [ -s "$script.glb" ]; then
        log "$script.glb ($(stat -c %s "$script.glb") bytes)"
    else
        log "$script.glb failed; see /tmp/models-$script.log"
        status=1
    fi
done
exit $status
