#!/usr/bin/env bash
# Pictures the same scenes with two builds of the desktop game and compares them pixel by pixel;
# or, with --walk, pictures every screen in every language at UI scales 100 % and 150 %.
#
#   bench/screens.sh OLD_DLL NEW_DLL [OUT_DIR]
#   bench/screens.sh --walk DLL OUT_DIR [LANGUAGES] [SCALES] [SCREENS]
#
# The walk writes OUT_DIR/<language>-<scale>-<screen>.png for each of the game's screens (map, shop,
# level-up, unlock, welcome-back, ledger (its details), wheel, challenges, settings, statistics, achievements, restore,
# rate, video, and the toasts of the data-folder button and of an export), four at a time, each from a fresh data folder holding only the language, the UI
# scale and the consent. LANGUAGES, SCALES and SCREENS are space-separated lists (defaults: all ten
# languages, "100 150", every screen). Needs xvfb-run.
#
# OLD_DLL and NEW_DLL are built Lapyard.dll files (for example two worktrees'
# src/Lapyard.Desktop/bin/Release/net10.0/Lapyard.dll) or published executables (a path not ending
# in .dll, such as the natively compiled artifacts/.../Lapyard); the walk takes either too. For each window size it pictures the busy
# scene, the full map with ten racing, the full map under the level popup (frame 200 of each, the
# same state in both builds) and the sandbox, then prints for each pair how many pixels differ at
# all, by more than 3 steps in a channel and by more than 10. Needs xvfb-run and ImageMagick.
set -euo pipefail
# Starts a build: a .dll through dotnet, anything else as the executable it is (a script of its
# own, as xvfb-run's shell drops exported functions).
game='case $0 in *.dll) exec dotnet "$0" "$@" ;; *) exec "$0" "$@" ;; esac'
export game
if [ "${1:-}" = --walk ]; then
    dll=$2; out=$3
    languages=${4:-"en zh-CH zh-TW fr de it ja pt-PT ru es"}
    scales=${5:-"100 150"}
    screens=${6:-"map shop level-up unlock welcome-back ledger wheel challenges settings statistics achievements restore rate video folder export"}
    mkdir -p "$out"
    export dll out
    shot() { # language scale screen
        local data; data=$(mktemp -d)
        printf '{"Ints": {"UiScalePercent": %s, "GdprAccepted": 1}, "Strings": {"Language": "%s", "Sablefin_Cohort": "TimelyChallenges"}}' "$2" "$1" >"$data/settings.json"
        xvfb-run -a bash -c "$game" "$dll" --data-dir "$data" --show "$3" --screenshot "$out/$1-$2-$3.png" --frames 120 >/dev/null 2>&1 || echo "failed: $1 $2 $3"
        rm -rf "$data"
    }
    export -f shot
    for l in $languages; do for s in $scales; do for c in $screens; do echo "$l $s $c"; done; done; done | xargs -P 4 -L 1 bash -c 'shot $0 $1 $2'
    echo "pictures in $out"
    exit 0
fi
old=$1; new=$2; out=${3:-$(mktemp -d)}
mkdir -p "$out"
shoot() { # dll tag size scene
    local data; data=$(mktemp -d)
    if [ "$4" = sandbox ]; then
        xvfb-run -a bash -c "$game" "$1" --window "$3" --data-dir "$data" --scene sandbox --screenshot "$out/$2-$4-$3.png" --frames 200 >/dev/null 2>&1
    else
        xvfb-run -a bash -c "$game" "$1" --window "$3" --data-dir "$data" --bench-render "$4" --screenshot "$out/$2-$4-$3.png" --frames 200 >/dev/null 2>&1
    fi
    rm -rf "$data"
}
printf '%-24s %10s %10s %10s\n' picture differ '>3 steps' '>10 steps'
for size in 540x960 700x1000 1000x700; do
    for scene in busy main-full main-popup sandbox; do
        shoot "$old" old "$size" "$scene"
        shoot "$new" new "$size" "$scene"
        a="$out/old-$scene-$size.png"; b="$out/new-$scene-$size.png"
        all=$(compare -metric AE "$a" "$b" null: 2>&1 || true)
        some=$(compare -metric AE -fuzz 1.2% "$a" "$b" null: 2>&1 || true)
        far=$(compare -metric AE -fuzz 4% "$a" "$b" null: 2>&1 || true)
        printf '%-24s %10s %10s %10s\n' "$scene $size" "$all" "$some" "$far"
    done
done
echo "pictures in $out"
