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

# Folders and caches this script made, so --uninstall removes those and no others. Kept with the
# game and carried across updates.
made="$lib/.made"

# mkdir -p that notes each folder it creates.
make_dir() {
    missing=""
    d=$1
    while [ ! -d "$d" ]; do
        missing="$d
$missing"
        d=$(dirname "$d")
    done
    mkdir -p "$1"
    created="$created
$missing"
}

refresh() {
    # Menus pick up the change by themselves on most desktops; these make it immediate.
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

case "${1:-}" in
    --uninstall)
        folders=""
        if [ -f "$made" ]; then folders=$(cat "$made"); fi
        rm -rf "$lib"
        if [ -L "$bin/ludo" ]; then rm -f "$bin/ludo"; fi
        rm -f "$apps/ludo.desktop"
        for s in $sizes; do rm -f "$icons/${s}x$s/apps/ludo.png"; done
        refresh
        # What it made, deepest first: the caches, then the folders while empty.
        printf '%s\n' "$folders" | awk 'NF { print length($0) "\t" $0 }' | sort -rn | cut -f2- | while IFS= read -r d; do
            if [ -f "$d" ] && [ ! -L "$d" ]; then rm -f "$d"
            elif [ -d "$d" ]; then rmdir "$d" 2>/dev/null || true
            fi
        done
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
rm -rf "$lib.new"
created=""
if [ -f "$made" ]; then created=$(cat "$made"); fi
make_dir "$HOME/.local/lib"
make_dir "$bin"
make_dir "$apps"
for s in $sizes; do make_dir "$icons/${s}x$s/apps"; done
mkdir "$lib.new"
cp -R "$here/ludo" "$here"/lib*.so "$here/assets" "$here/server" "$here/LICENSES" "$here/LICENSE.txt" "$here/README.txt" "$lib.new/"
printf '%s\n' "$created" | grep -v '^$' | sort -u > "$lib.new/.made" || true
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/ludo" "$bin/ludo"

for s in $sizes; do
    cp "$here/icons/ludo-$s.png" "$icons/${s}x$s/apps/ludo.png"
done
# The menu entry starts the program by its full path (~/.local/bin is not on every session's
# PATH), quoted as the desktop entry format wants: inside the quotes a backslash, a quote, a
# dollar sign and a backquote take a backslash, then every backslash is doubled once more for
# the string itself, and a percent sign is doubled.
LUDO_EXEC="$lib/ludo" awk '
    function quote(s,    r, i, c) {
        r = ""
        for (i = 1; i <= length(s); i++) {
            c = substr(s, i, 1)
            if (c == "\\") r = r "\\\\\\\\"
            else if (c == "\"" || c == "$" || c == "`") r = r "\\\\" c
            else if (c == "%") r = r "%%"
            else if (c == "\n") r = r "\\n"
            else if (c == "\t") r = r "\\t"
            else if (c == "\r") r = r "\\r"
            else r = r c
        }
        return r
    }
    /^Exec=/ { print "Exec=\"" quote(ENVIRON["LUDO_EXEC"]) "\""; next }
    { print }' "$here/ludo.desktop" > "$apps/ludo.desktop"
# The menus' caches count as made here when the refresh is what wrote them first.
new=""
for f in "$icons/icon-theme.cache" "$apps/mimeinfo.cache"; do
    if [ ! -e "$f" ]; then new="$new
$f"; fi
done
refresh
printf '%s\n' "$new" | while IFS= read -r f; do
    if [ -n "$f" ] && [ -f "$f" ]; then printf '%s\n' "$f" >> "$made"; fi
done

echo "Ludo is installed: start it from your applications menu, or type ludo in a terminal."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works all the same.)" ;; esac
