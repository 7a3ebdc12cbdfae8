#!/usr/bin/env bash
# Installs Little Baker for the user running it, from the folder this script is in: the game goes to
# ~/.local/share/little-baker/game (the player's settings are kept beside it, in the same folder), a
# starter to ~/.local/bin/little-baker, the menu entry, its icons, its description and the manual page to
# where the desktop looks for them. Nothing needs root. ./install.sh --remove takes all of it away again and
# leaves only the player's settings: no empty folder and no icon cache that still names the game.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
id=org.littlebaker.LittleBaker
data="${XDG_DATA_HOME:-$HOME/.local/share}"
[[ "$data" == /* ]] || data="$HOME/.local/share"
home="$data/little-baker"
game="$home/game"
bin="$HOME/.local/bin"
icons="$data/icons/hicolor"
entry="$data/applications/$id.desktop"
metainfo="$data/metainfo/$id.metainfo.xml"
manual="$data/man/man6/little-baker.6"

# The desktop reads an icon theme's folder through its cache when there is one; one that is out of date hides
# the icons it does not list. A cache is kept up to date where one was, and none is made where there was none.
refresh_icon_cache() {
    [[ -f "$icons/icon-theme.cache" ]] || return 0
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q -f -t "$icons" || rm -f "$icons/icon-theme.cache"
    else
        rm -f "$icons/icon-theme.cache"
    fi
}

# Folders the installer may have made, removed once nothing is left in them (deepest first).
remove_empty_folders() {
    local folder
    for folder in "$icons"/*/apps "$icons"/* "$icons" "$data/icons" "$data/applications" "$data/metainfo" \
        "$data/man/man6" "$data/man" "$bin" "$home"; do
        [[ -d "$folder" ]] && rmdir --ignore-fail-on-non-empty "$folder"
    done
    return 0
}

remove() {
    rm -rf "$game"
    rm -f "$bin/little-baker" "$entry" "$metainfo" "$manual"
    # What earlier versions installed: the game straight in the folder that now keeps the settings, and the
    # entry and icons under the game's old name.
    if [[ -f "$home/LittleBaker" ]]; then
        find "$home" -mindepth 1 -maxdepth 1 ! -name 'settings*.json' ! -name 'window*.json' -exec rm -rf {} +
    fi
    rm -f "$data/applications/little-baker.desktop"
    rm -f "$icons"/*/apps/"$id".png "$icons"/*/apps/"$id".svg "$icons"/*/apps/little-baker.png
    refresh_icon_cache
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    # A cache of nothing is left by nobody: one in a folder that holds nothing else goes with the folder.
    only_cache "$icons" icon-theme.cache
    only_cache "$data/applications" mimeinfo.cache
    remove_empty_folders
}

only_cache() { # FOLDER CACHE: removes the cache when it is all the folder holds (in any of its sub-folders)
    [[ -f "$1/$2" ]] || return 0
    [[ -z "$(find "$1" -mindepth 1 ! -type d ! -name "$2" -print -quit)" ]] && rm -f "$1/$2"
    return 0
}

if [[ "${1:-}" == "--remove" ]]; then
    remove
    if [[ -d "$home" ]]; then
        echo "Little Baker is removed; the player's settings stay in $home (remove that folder to forget them)."
    else
        echo "Little Baker is removed."
    fi
    exit 0
fi

remove
mkdir -p "$game" "$bin" "$data/applications" "$data/metainfo" "$data/man/man6"
cp -R "$here/game/." "$game/"
ln -s "$game/LittleBaker" "$bin/little-baker"
for png in "$here"/icons/"$id"-*.png; do
    size="${png##*-}"
    size="${size%.png}"
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$png" "$icons/${size}x${size}/apps/$id.png"
done
mkdir -p "$icons/scalable/apps"
cp "$here/icons/$id.svg" "$icons/scalable/apps/$id.svg"
# The entry starts the installed game by its full path: ~/.local/bin is not on every desktop's path.
sed "s|^Exec=.*|Exec=\"$game/LittleBaker\"|" "$here/$id.desktop" > "$entry"
cp "$here/$id.metainfo.xml" "$metainfo"
cp "$here/little-baker.6" "$manual"
refresh_icon_cache
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Little Baker is installed: find it among the games, or start it with $bin/little-baker"
