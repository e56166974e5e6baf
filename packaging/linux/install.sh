#!/bin/sh
# Installs Lapyard for this user into the XDG folders, and nowhere else:
#   ~/.local/lib/lapyard                      the game
#   ~/.local/bin/lapyard                      a command that starts it
#   ~/.local/share/applications/lapyard.desktop   the menu entry
#   ~/.local/share/icons/hicolor/*/apps/lapyard.png   its icons, 16 to 512 pixels
# ($XDG_DATA_HOME stands for ~/.local/share when it is set.) Every file and folder it makes is
# listed in ~/.local/lib/lapyard/install-manifest.txt, which uninstall.sh follows. The saves
# (~/.local/share/Lapyard) are the game's own and are never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
: "${HOME:?HOME is not set}"
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/lapyard
bin=$HOME/.local/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor
manifest=$lib/install-manifest.txt
version=$(cat "$here/VERSION")

[ -x "$here/lapyard/Lapyard" ] || { echo "install.sh: the game is missing beside this script ($here/lapyard)." >&2; exit 1; }

# An earlier install is taken away first, by its own list.
if [ -f "$manifest" ]; then
    echo "Replacing the installed Lapyard $(sed -n 's/^# version //p' "$manifest")."
    sh "$here/uninstall.sh" --replacing
fi

# Never write over something this script did not put there.
for target in "$lib" "$bin/lapyard" "$apps/lapyard.desktop"; do
    if [ -e "$target" ] || [ -L "$target" ]; then
        echo "install.sh: $target already exists and was not installed by this script; move it away first." >&2
        exit 1
    fi
done
for png in "$here"/icons/*.png; do
    size=$(basename "$png" .png)
    if [ -e "$icons/$size/apps/lapyard.png" ]; then
        echo "install.sh: $icons/$size/apps/lapyard.png already exists; move it away first." >&2
        exit 1
    fi
done

list=$(mktemp)
trap 'rm -f "$list"' EXIT
printf '# Lapyard install manifest: F file, D folder of the game, d folder made for it (removed if empty)\n# version %s\n' "$version" >"$list"

# Makes a folder and its missing parents, noting each one made, outermost first.
make_dir() {
    if [ ! -d "$1" ]; then
        make_dir "$(dirname "$1")"
        mkdir "$1"
        printf 'd %s\n' "$1" >>"$list"
    fi
}

make_dir "$(dirname "$lib")"
mkdir "$lib"
printf 'D %s\n' "$lib" >>"$list"
cp -R "$here/lapyard/." "$lib/"
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/Lapyard" "$lib/uninstall.sh"

make_dir "$bin"
ln -s "$lib/Lapyard" "$bin/lapyard"
printf 'F %s\n' "$bin/lapyard" >>"$list"

for png in "$here"/icons/*.png; do
    size=$(basename "$png" .png)
    make_dir "$icons/$size/apps"
    cp "$png" "$icons/$size/apps/lapyard.png"
    printf 'F %s\n' "$icons/$size/apps/lapyard.png" >>"$list"
done

# The entry's Exec is the game's absolute path, quoted as desktop entries ask: inside double quotes
# \ " ` $ take a backslash, then every backslash is doubled for the string value, and % is %%.
exec_path=$(printf '%s' "$lib/Lapyard" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
make_dir "$apps"
sed -e "s|@EXEC@|\"$exec_path\"|" -e "s|@VERSION@|$version|" "$here/lapyard.desktop.in" >"$apps/lapyard.desktop"
chmod 644 "$apps/lapyard.desktop"
printf 'F %s\n' "$apps/lapyard.desktop" >>"$list"

# Desktops that keep an icon cache are told about the new icons; none is made where there was none.
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$icons" || true
fi

cp "$list" "$manifest"
echo "Lapyard $version is installed: start it from the menu (Games) or with $bin/lapyard."
echo "Remove it with $lib/uninstall.sh; your saves in ${XDG_DATA_HOME:-$HOME/.local/share}/Lapyard stay."
