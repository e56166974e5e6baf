#!/bin/sh
# Removes Lapyard as install.sh installed it: exactly the files and folders its manifest lists,
# and only where install.sh writes (the game's folder, the command, the menu entry, the icons).
# The saves in the data folder (~/.local/share/Lapyard) are never touched.
set -eu

: "${HOME:?HOME is not set}"
lib=$HOME/.local/lib/lapyard
manifest=$lib/install-manifest.txt
quiet=false
[ "${1:-}" = "--replacing" ] && quiet=true

if [ ! -f "$manifest" ]; then
    echo "uninstall.sh: Lapyard is not installed for this user (there is no $manifest)." >&2
    exit 1
fi

# Whether a listed path is one install.sh can have written; anything else in the list is left alone.
ours() {
    case $1 in *"/../"*|*"/./"*|*"/.."|*"/.") return 1 ;; esac
    case $2 in
        F) case $1 in
               "$HOME/.local/bin/lapyard") return 0 ;;
               "$HOME"/*/applications/lapyard.desktop) return 0 ;;
               "$HOME"/*/icons/hicolor/*/apps/lapyard.png) return 0 ;;
           esac ;;
        d) case $1 in
               "$HOME/.local"|"$HOME/.local/bin"|"$HOME/.local/lib"|"$HOME/.local/share") return 0 ;;
               "$HOME"/*/applications|"$HOME"/*/icons|"$HOME"/*/icons/hicolor) return 0 ;;
               "$HOME"/*/icons/hicolor/*/apps|"$HOME"/*/icons/hicolor/*) return 0 ;;
           esac ;;
    esac
    return 1
}

list=$(mktemp)
trap 'rm -f "$list"' EXIT
cp "$manifest" "$list"

# The files first, then the game's own folder (the manifest is in it), then the folders made for
# them, innermost first (the list read backwards), each only if it is empty by then.
while IFS= read -r line; do
    case $line in
        "F "*) path=${line#F }
               if ours "$path" F; then rm -f -- "$path"; else echo "uninstall.sh: left $path alone (not a place install.sh writes)" >&2; fi ;;
    esac
done <"$list"
rm -rf -- "$lib"
sed -n '1!G;h;$p' "$list" | while IFS= read -r line; do
    case $line in
        "d "*) path=${line#d }
               if ours "$path" d; then rmdir -- "$path" 2>/dev/null || true; fi ;;
    esac
done

$quiet || echo "Lapyard is removed. Your saves stay in ${XDG_DATA_HOME:-$HOME/.local/share}/Lapyard; delete that folder yourself to start over."
