#!/usr/bin/env bash
# Times Lapyard's start to its first frame as whole processes, beside an empty MonoGame window of the
# same size (bench/Lapyard.EmptyWindow), both published the way the release packages are (linux-x64,
# self-contained, compiled ahead of time). Cases: a fresh data folder and a full save ("Main", level 8,
# every spot taken, ten racing, played once), each with the art cache kept from the run before (warm) or with an
# empty cache folder every run (cold). The two programs run in turn and the ratio is taken pair by
# pair, so it holds while a shared machine's speed drifts; the medians are printed.
#   bench/startup.sh [--runs N] [--cases fresh,full,fresh-cold,full-cold] [--out DIR] [--no-publish]
# Without a display it runs itself under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
runs=9
cases=fresh,full,fresh-cold,full-cold
out=$root/artifacts/startup
publish=true
while (($#)); do
    case $1 in
        --runs) runs=$2; shift 2 ;;
        --cases) cases=$2; shift 2 ;;
        --out) out=$(realpath -m "$2"); shift 2 ;;
        --no-publish) publish=false; shift ;;
        *) echo "startup.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
if [[ -z ${DISPLAY:-} ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" --runs "$runs" --cases "$cases" --out "$out" $([[ $publish == false ]] && echo --no-publish)
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
if [[ $publish == true ]]; then
    for project in src/Lapyard.Desktop bench/Lapyard.EmptyWindow; do
        dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
            -p:DebugType=none -nologo -v quiet -o "$out/$(basename "$project")" >/dev/null
    done
fi
game=$out/Lapyard.Desktop/Lapyard
if [[ $publish == true || ! -d $out/full ]]; then
    # A full save as a player's folder holds it: the seeded map, played once so the timing file,
    # the clock, the challenges and the statistics are there too.
    rm -rf "$out/full"
    dotnet run --project bench/Lapyard.Benchmarks -c Release -- seed "$out/full" 8 10 >/dev/null
    XDG_CACHE_HOME=$(mktemp -d) "$game" --data-dir "$out/full" --quit-after 300 >/dev/null 2>&1
    rm -f "$out/full/lapyard.lock" "$out/full/lapyard.log"
fi
empty=$out/Lapyard.EmptyWindow/Lapyard.EmptyWindow
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# One run, its wall time in microseconds on stdout. $1: game or empty; $2: fresh or full; $3: warm or cold.
run_once() {
    local data cache start end
    data=$(mktemp -d "$scratch/data.XXXXXX")
    [[ $2 == full ]] && cp "$out/full/"* "$data/"
    cache=$scratch/cache
    [[ $3 == cold ]] && cache=$(mktemp -d "$scratch/cache.XXXXXX")
    start=$(date +%s%N)
    if [[ $1 == game ]]; then
        XDG_CACHE_HOME=$cache "$game" --data-dir "$data" --quit-after 1 >/dev/null 2>&1
    else
        "$empty" >/dev/null 2>&1
    fi
    end=$(date +%s%N)
    rm -rf "$data"
    [[ $3 == cold ]] && rm -rf "$cache"
    echo $(((end - start) / 1000))
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

printf '%-11s %10s %10s %8s %8s %8s\n' case "game ms" "empty ms" ratio "min" "max"
IFS=, read -ra wanted <<<"$cases"
for c in "${wanted[@]}"; do
    save=${c%-cold}
    warmth=warm
    [[ $c == *-cold ]] && warmth=cold
    run_once game "$save" "$warmth" >/dev/null
    run_once empty "$save" "$warmth" >/dev/null
    : >"$scratch/g" ; : >"$scratch/e" ; : >"$scratch/r"
    for ((i = 0; i < runs; i++)); do
        g=$(run_once game "$save" "$warmth")
        e=$(run_once empty "$save" "$warmth")
        echo "$g" >>"$scratch/g"
        echo "$e" >>"$scratch/e"
        awk -v g="$g" -v e="$e" 'BEGIN { printf "%.4f\n", g / e }' >>"$scratch/r"
    done
    printf '%-11s %10.1f %10.1f %8.2f %8.2f %8.2f\n' "$c" \
        "$(median <"$scratch/g" | awk '{ print $1 / 1000 }')" "$(median <"$scratch/e" | awk '{ print $1 / 1000 }')" \
        "$(median <"$scratch/r")" "$(sort -n "$scratch/r" | head -n 1)" "$(sort -n "$scratch/r" | tail -n 1)"
done
