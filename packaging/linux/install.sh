#!/usr/bin/env bash
# Installs Little Baker for the user running it, from the folder this script is in: the game goes to
# ~/.local/share/little-baker, a starter to ~/.local/bin, the menu entry and its icon to where the desktop
# looks for them. Nothing needs root, and ./install.sh --remove takes it all away again.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
game="$data/little-baker"
bin="$HOME/.local/bin"
entry="$data/applications/little-baker.desktop"

remove() {
    rm -rf "$game" "$bin/little-baker" "$entry"
    for png in "$data"/icons/hicolor/*/apps/little-baker.png; do rm -f "$png"; done
}

if [[ "${1:-}" == "--remove" ]]; then
    remove
    echo "Little Baker is removed (its settings stay in $data/LittleBaker)."
    exit 0
fi

remove
mkdir -p "$game" "$bin" "$data/applications"
cp -R "$here/game/." "$game/"
ln -s "$game/LittleBaker" "$bin/little-baker"
for png in "$here"/icons/little-baker-*.png; do
    size="${png##*-}"
    size="${size%.png}"
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data/icons/hicolor/${size}x${size}/apps/little-baker.png"
done
# The entry starts the installed game by its full path: ~/.local/bin is not on every desktop's path.
sed "s|^Exec=.*|Exec=\"$game/LittleBaker\"|" "$here/little-baker.desktop" > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Little Baker is installed: find it among the games, or start it with $bin/little-baker"
