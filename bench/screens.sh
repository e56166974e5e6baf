#!/usr/bin/env bash
# Pictures the same scenes with two builds of the desktop game and compares them pixel by pixel.
#
#   bench/screens.sh OLD_DLL NEW_DLL [OUT_DIR]
#
# OLD_DLL and NEW_DLL are built Lapyard.dll files (for example two worktrees'
# src/Lapyard.Desktop/bin/Release/net10.0/Lapyard.dll). For each window size it pictures the busy
# scene, the full map with ten racing, the full map under the level popup (frame 200 of each, the
# same state in both builds) and the sandbox, then prints for each pair how many pixels differ at
# all, by more than 3 steps in a channel and by more than 10. Needs xvfb-run and ImageMagick.
set -euo pipefail
old=$1; new=$2; out=${3:-$(mktemp -d)}
mkdir -p "$out"
shoot() { # dll tag size scene
    local data; data=$(mktemp -d)
    if [ "$4" = sandbox ]; then
        xvfb-run -a dotnet "$1" --window "$3" --data-dir "$data" --scene sandbox --screenshot "$out/$2-$4-$3.png" --frames 200 >/dev/null 2>&1
    else
        xvfb-run -a dotnet "$1" --window "$3" --data-dir "$data" --bench-render "$4" --screenshot "$out/$2-$4-$3.png" --frames 200 >/dev/null 2>&1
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
