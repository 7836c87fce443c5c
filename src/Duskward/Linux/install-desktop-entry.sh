#!/bin/sh
# Puts Duskward in the desktop's application menu, for this user: the desktop entry goes into
# $XDG_DATA_HOME/applications and the icons into $XDG_DATA_HOME/icons/hicolor (~/.local/share unless
# XDG_DATA_HOME is set). Run it from the game's folder, or from anywhere as that folder's script; run it again
# after moving the folder. With --uninstall it takes both away again. The game's own files are never touched.
set -eu

usage() { echo "usage: $0 [--uninstall]" >&2; exit 2; }
uninstall=0
case "${1-}" in
    "") ;;
    --uninstall) uninstall=1 ;;
    *) usage ;;
esac
[ $# -le 1 ] || usage

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="${HOME:?no home folder (HOME is unset)}/.local/share" ;; esac
entry="$data/applications/duskward.desktop"
sizes="16 24 32 48 64 128 256"

refresh() {
    # Menus that keep caches see the change at once; the others find it on their own.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ $uninstall = 1 ]; then
    rm -f "$entry"
    for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/duskward.png"; done
    refresh
    echo "Duskward is gone from the application menu."
    exit 0
fi

exe="$here/Duskward"
[ -x "$exe" ] || { echo "$0: there is no Duskward program beside this script ($exe)" >&2; exit 1; }
# A line break or another control character cannot be written in a desktop entry's command. A percent sign
# can (as %%), but GLib's desktops (GNOME, Xfce, Cinnamon, ...) look for the program under the written name
# and leave such an entry out of their menus, so it is refused too rather than installed in vain.
if printf '%s' "$exe" | LC_ALL=C grep -q '[[:cntrl:]%]'; then
    echo "$0: the game's folder has a line break, a control character or a % in its path ($here); move it to a plainer one and run this again" >&2
    exit 1
fi

# The program's path as the desktop entry's command wants it: in double quotes, with \ " ` $ escaped by a
# backslash; then, as the entry's values are themselves escaped, every backslash doubled again.
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/^/"/' -e 's/$/"/' -e 's/\\/\\\\/g')
# TryExec is a plain value: only its backslashes are escaped.
plain=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')

mkdir -p "$data/applications"
for s in $sizes; do
    mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
    cp "$here/Assets/Icons/duskward-$s.png" "$data/icons/hicolor/${s}x${s}/apps/duskward.png"
done
tmp="$entry.new.$$"
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec=%s\n' "$quoted" ;;
        TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/duskward.desktop" > "$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
trap - EXIT
refresh
echo "Duskward is in the application menu (games); it starts $exe."
