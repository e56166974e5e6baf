#!/usr/bin/env bash
# Lapyard's resident memory over a stretch of play beside an empty MonoGame window's over the same
# time, both published the way the release packages are (as bench/startup.sh does). The game plays
# the full map (every spot taken, ten racing, focused, 60 frames a second) with --bench-memory and
# prints its memory every tenth of the run; the empty window (bench/Lapyard.EmptyWindow --seconds)
# draws at the same pace beside it and prints its own at the end. Both run at once, so both see the
# same machine. Prints the game's last line, the empty window's, and the ratio of their resident memory.
#   bench/memory.sh [--seconds N] [--game PATH]... [--out DIR] [--no-publish]
# Several --game executables (another build's published game) run side by side with the same empty window.
# Without a display it runs itself under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
seconds=600
out=$root/artifacts/startup
publish=true
games=()
args=("$@")
while (($#)); do
    case $1 in
        --seconds) seconds=$2; shift 2 ;;
        --game) games+=("$(realpath "$2")"); shift 2 ;;
        --out) out=$(realpath -m "$2"); shift 2 ;;
        --no-publish) publish=false; shift ;;
        *) echo "memory.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
if [[ -z ${DISPLAY:-} ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "${args[@]}"
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
if [[ $publish == true ]]; then
    for project in src/Lapyard.Desktop bench/Lapyard.EmptyWindow; do
        dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
            -p:DebugType=none -nologo -v quiet -o "$out/$(basename "$project")" >/dev/null
    done
fi
((${#games[@]})) || games=("$out/Lapyard.Desktop/Lapyard")
empty=$out/Lapyard.EmptyWindow/Lapyard.EmptyWindow
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

pids=()
for i in "${!games[@]}"; do
    mkdir -p "$scratch/data$i" "$scratch/cache$i"
    # The art cache warmed by a short run first, as a player's second start finds it.
    XDG_CACHE_HOME=$scratch/cache$i "${games[$i]}" --data-dir "$scratch/data$i" --quit-after 60 >/dev/null 2>&1 || true
    XDG_CACHE_HOME=$scratch/cache$i "${games[$i]}" --data-dir "$scratch/data$i" --bench-memory "$seconds" >"$scratch/game$i" 2>&1 &
    pids+=($!)
done
"$empty" --seconds "$seconds" >"$scratch/empty" 2>&1 &
pids+=($!)
for p in "${pids[@]}"; do wait "$p"; done

empty_rss=$(sed -n 's/.*rss \([0-9.]*\) MB.*/\1/p' "$scratch/empty")
cat "$scratch/empty"
for i in "${!games[@]}"; do
    echo "${games[$i]}:"
    cat "$scratch/game$i"
    awk -v e="$empty_rss" '$1 ~ /^[0-9]+$/ { last = $2 } END { if (last && e) printf "  resident at the end: %.1f MB, %.2fx the empty window\n", last, last / e }' "$scratch/game$i"
done
