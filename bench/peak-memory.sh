#!/usr/bin/env bash
# Peak resident memory of a start to the first frame (and a normal close) on a full save with the art
# cache warm, beside the empty window's (bench/Lapyard.EmptyWindow), as /usr/bin/time -v's "Maximum
# resident set size"; the programs run in turn, RUNS times each, and the medians and their ratio are printed.
#   bench/peak-memory.sh FULL_SAVE_DIR EMPTY_WINDOW GAME... [--runs N]
# FULL_SAVE_DIR is a data folder as bench/startup.sh makes it (artifacts/startup/full); each GAME is a
# published game executable, so several builds can be measured in turn in one sitting.
# Without a display it runs itself under xvfb-run.
set -euo pipefail
runs=5
args=()
while (($#)); do
    case $1 in
        --runs) runs=$2; shift 2 ;;
        *) args+=("$(realpath "$1")"); shift ;;
    esac
done
if [[ -z ${DISPLAY:-} ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" --runs "$runs" "${args[@]}"
fi
((${#args[@]} >= 3)) || { echo "usage: peak-memory.sh FULL_SAVE_DIR EMPTY_WINDOW GAME... [--runs N]" >&2; exit 2; }
full=${args[0]}
empty=${args[1]}
games=("${args[@]:2}")
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# Max resident kB of one run; $1: index of the game, or "empty".
peak() {
    local data out=$scratch/time
    if [[ $1 == empty ]]; then
        /usr/bin/time -v -o "$out" "$empty" >/dev/null 2>&1
    else
        data=$(mktemp -d "$scratch/data.XXXXXX")
        cp -r "$full/"* "$data/"
        rm -f "$data/lapyard.lock"
        XDG_CACHE_HOME=$scratch/cache$1 /usr/bin/time -v -o "$out" "${games[$1]}" --data-dir "$data" --quit-after 1 >/dev/null 2>&1
        rm -rf "$data"
    fi
    sed -n 's/.*Maximum resident set size (kbytes): //p' "$out"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# A first run of each warms its own art cache.
for i in "${!games[@]}"; do peak "$i" >/dev/null; done
: >"$scratch/empty"
for i in "${!games[@]}"; do : >"$scratch/game$i"; done
for ((r = 0; r < runs; r++)); do
    peak empty >>"$scratch/empty"
    for i in "${!games[@]}"; do peak "$i" >>"$scratch/game$i"; done
done
e=$(median <"$scratch/empty")
printf 'empty window: %.1f MB (%s kB runs: %s)\n' "$(echo "$e / 1024" | bc -l)" "$e" "$(tr '\n' ' ' <"$scratch/empty")"
for i in "${!games[@]}"; do
    g=$(median <"$scratch/game$i")
    printf '%s: %.1f MB, %.3fx (runs: %s)\n' "${games[$i]}" "$(echo "$g / 1024" | bc -l)" "$(echo "$g / $e" | bc -l)" "$(tr '\n' ' ' <"$scratch/game$i")"
done
