#!/bin/sh
# Puts Endless Surf in this user's application menu (a .desktop entry and the icons), pointing at this
# folder; --remove takes them away again. Nothing outside the user's own data folder is touched.
set -eu
here="$(dirname "$(readlink -f "$0")")"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/endless-surf.desktop"
    for f in "$icons"/*/apps/endless-surf.png; do [ -e "$f" ] && rm -f "$f"; done
    echo "Endless Surf is out of the menu."
    exit 0
fi
mkdir -p "$apps"
for dir in "$here"/icons/hicolor/*/apps; do
    size="$(basename "$(dirname "$dir")")"
    mkdir -p "$icons/$size/apps"
    cp "$dir/endless-surf.png" "$icons/$size/apps/endless-surf.png"
done
# The entry's Exec line names this folder's launcher, in quotes. A folder whose path holds characters a
# desktop entry would need escaped is refused rather than written half right.
case "$here" in
    *[\"\`\$\\\|\&%]*|*"
"*) echo "install-desktop-entry.sh: move the game to a folder whose path has none of \" \` \$ \\ | & % in it" >&2; exit 1 ;;
esac
sed "s|^Exec=.*|Exec=\"$here/endless-surf\"|" "$here/endless-surf.desktop" > "$apps/endless-surf.desktop"
chmod 644 "$apps/endless-surf.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true
echo "Endless Surf is in the menu (entry: $apps/endless-surf.desktop)."
