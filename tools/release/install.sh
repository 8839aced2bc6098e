#!/bin/sh
# Installs Ludo for you alone, no administrator rights needed: the game under ~/.local/lib/ludo,
# the command "ludo" in ~/.local/bin, and its menu entry and icons under ~/.local/share.
#   ./install.sh              install, or update an older version
#   ./install.sh --uninstall  remove it again (your saved game stays)
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-}
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/ludo"
bin="$HOME/.local/bin"
apps="$share/applications"
icons="$share/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

refresh() {
    # Menus pick up the change by themselves on most desktops; these make it immediate.
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

case "${1:-}" in
    --uninstall)
        rm -rf "$lib"
        if [ -L "$bin/ludo" ]; then rm -f "$bin/ludo"; fi
        rm -f "$apps/ludo.desktop"
        for s in $sizes; do rm -f "$icons/${s}x$s/apps/ludo.png"; done
        refresh
        echo "Ludo is removed. Your saved game is still in $share/ludo."
        exit 0
        ;;
    "") ;;
    *)
        echo "usage: $0 [--uninstall]" >&2
        exit 2
        ;;
esac

if [ ! -x "$here/ludo" ]; then
    echo "error: run install.sh from the unpacked Ludo folder (no program beside it)" >&2
    exit 1
fi

# A fresh copy, swapped in whole, so no file of an older version lingers.
mkdir -p "$HOME/.local/lib" "$bin" "$apps"
rm -rf "$lib.new"
mkdir "$lib.new"
cp -R "$here/ludo" "$here"/lib*.so "$here/assets" "$here/LICENSES" "$here/README.txt" "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/ludo" "$bin/ludo"

for s in $sizes; do
    mkdir -p "$icons/${s}x$s/apps"
    cp "$here/icons/ludo-$s.png" "$icons/${s}x$s/apps/ludo.png"
done
# The menu entry starts the program by its full path: ~/.local/bin is not on every session's PATH.
LUDO_EXEC="$lib/ludo" awk '/^Exec=/ { print "Exec=\"" ENVIRON["LUDO_EXEC"] "\""; next } { print }' \
    "$here/ludo.desktop" > "$apps/ludo.desktop"
refresh

echo "Ludo is installed: start it from your applications menu, or type ludo in a terminal."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works all the same.)" ;; esac
