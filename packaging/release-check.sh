#!/usr/bin/env bash
# Starts the release packages packaging/release.sh made, as a player would, on this Linux machine:
#   Linux     unpacked; `lapyard/Lapyard --version`, then the first map drawn to a PNG under Xvfb
#   Windows   unpacked; `Lapyard.exe --version` and the first map's PNG under Wine and Xvfb
#   macOS     both bundles checked as far as Linux can: layout, Info.plist (read as a property
#             list), the icon's sizes and the executable's architecture from its Mach-O header
# Wine and Xvfb are installed where missing and possible (root with apt-get); without Wine the
# Windows package is reported as not started, and the check fails.
# Wine 8 needs DOTNET_EnableWriteXorExecute=0: without it the .NET runtime stops at its first
# finalizer with "Internal CLR error (0x80131506)". That is a limit of Wine, not of Windows.
# Options:
#   --packages DIR   where the packages are (default artifacts/release)
#   --shots DIR      where the screenshots are kept (default DIR/check under the packages)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
packages=$root/artifacts/release
shots=
while (($#)); do
    case $1 in
        --packages) packages=$(realpath -m "$2"); shift 2 ;;
        --shots) shots=$(realpath -m "$2"); shift 2 ;;
        *) echo "release-check.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
shots=${shots:-$packages/check}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# ---- set-up: what starting the packages needs -------------------------------------------------
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v wine >/dev/null 2>&1 || missing+=(wine wine64)
if ((${#missing[@]})); then
    if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "Installing: ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
            || echo "release-check.sh: could not install ${missing[*]}"
    else
        echo "release-check.sh: ${missing[*]} missing, and this is no root shell with apt-get to install them"
    fi
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$shots"
status=0
failed() { echo "  FAILED: $*"; status=1; }

packager="dotnet $work/packager/Lapyard.Packager.dll"
dotnet build packaging/Lapyard.Packager -c Release -o "$work/packager" -nologo -v quiet >/dev/null

# The width, height and size of a PNG, or nothing when the file is no PNG.
png_info() {
    [[ -f $1 ]] || return 0
    [[ $(head -c 8 "$1" | od -An -tx1 | tr -d ' \n') == 89504e470d0a1a0a ]] || return 0
    local w h
    w=$(od -An -tu4 --endian=big -j16 -N4 "$1" | tr -d ' ')
    h=$(od -An -tu4 --endian=big -j20 -N4 "$1" | tr -d ' ')
    echo "${w}x$h PNG, $(stat -c %s "$1") bytes"
}

# A picture of the first map is more than a blank window: its PNG is well past 10 kB.
check_shot() { # label, file
    local info
    info=$(png_info "$2")
    if [[ -n $info && $(stat -c %s "$2") -gt 10000 ]]; then echo "  $1: first map drawn, $info"; else failed "$1: no picture of the first map"; return 1; fi
}

# ---- Linux ------------------------------------------------------------------------------------
linux=$packages/Lapyard-$version-linux-x64.tar.gz
echo "Linux ($(basename "$linux")):"
if [[ -f $linux ]]; then
    mkdir -p "$work/linux"
    tar -C "$work/linux" -xzf "$linux"
    app=$work/linux/Lapyard-$version-linux-x64/lapyard/Lapyard
    said=$("$app" --version 2>&1 || true)
    [[ $said == "Lapyard $version" ]] && echo "  --version: $said" || failed "--version said '$said'"
    timeout 300 xvfb-run -a "$app" --data-dir "$work/linux-data" --scene Main --screenshot "$shots/linux-first-map.png" --frames 60 >"$work/linux.log" 2>&1 || true
    check_shot "start" "$shots/linux-first-map.png" || tail -n 5 "$work/linux.log"
else
    failed "no package"
fi

# ---- Windows, under Wine -----------------------------------------------------------------------
windows=$packages/Lapyard-$version-win-x64.zip
echo "Windows ($(basename "$windows")):"
if [[ ! -f $windows ]]; then
    failed "no package"
elif ! command -v wine >/dev/null 2>&1; then
    failed "not started: Wine is not installed here"
else
    $packager unzip "$windows" "$work/windows"
    export WINEPREFIX=$work/wine WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
    echo "  $(wine --version 2>/dev/null | head -n 1)"
    exe=$work/windows/Lapyard/Lapyard.exe
    # Wine prints its own notes on the terminal; the game's line is the one that counts.
    said=$(timeout 300 xvfb-run -a wine "$exe" --version 2>/dev/null | tr -d '\r' | grep -m1 '^Lapyard ' || true)
    [[ $said == "Lapyard $version" ]] && echo "  --version: $said" || failed "--version said '$said'"
    shot=$(winepath -w "$shots/windows-first-map.png" 2>/dev/null)
    data=$(winepath -w "$work/windows-data" 2>/dev/null)
    timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" wine "$exe" --data-dir "$data" --scene Main --screenshot "$shot" --frames 60 >"$work/windows.log" 2>&1 || true
    check_shot "start" "$shots/windows-first-map.png" || tail -n 5 "$work/windows.log"
    unset WINEPREFIX WINEDEBUG DOTNET_EnableWriteXorExecute
    wineserver -k 2>/dev/null || true
fi

# ---- macOS, checked ---------------------------------------------------------------------------
for rid in osx-arm64 osx-x64; do
    mac=$packages/Lapyard-$version-$rid.zip
    if [[ -f $mac ]]; then
        $packager check-mac "$mac" "$rid" "$version" || status=1
    else
        echo "$(basename "$mac"):"
        failed "no package"
    fi
done

echo "Screenshots: $shots"
((status == 0)) && echo "Release check: passed" || echo "Release check: FAILED"
exit "$status"
