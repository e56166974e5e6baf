#!/usr/bin/env bash
# Makes Lapyard's release packages on this machine, one per system, each a self-contained build
# (no .NET needed on the player's computer) without debug symbols. The Linux game is compiled to
# native code (Native AOT); Windows and macOS, which native compilation cannot target from Linux,
# are trimmed and compiled ahead of time (ReadyToRun). Lapyard.Desktop.csproj chooses this by system:
#   Lapyard-<version>-linux-x64.tar.gz   the game, a .desktop entry, icons 16-512 px, install.sh, uninstall.sh
#   Lapyard-<version>-win-x64.zip        the game; Lapyard.exe carries the icon and the version resource
#   Lapyard-<version>-osx-x64.zip        Lapyard.app with its Info.plist and icon (unsigned)
#   Lapyard-<version>-osx-arm64.zip      the same for Apple silicon
# The version is the one in Directory.Build.props. Options:
#   --out DIR        where the packages go (default artifacts/release)
#   --only RID       make one package (linux-x64, win-x64, osx-x64 or osx-arm64)
#   --measure-trim   also publish linux-x64 the way Windows and macOS are (trimmed, ReadyToRun),
#                    beside the native build, and print both sizes and the trim warnings
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/artifacts/release
rids=(linux-x64 win-x64 osx-x64 osx-arm64)
measure_trim=false
while (($#)); do
    case $1 in
        --out) out=$(realpath -m "$2"); shift 2 ;;
        --only) rids=("$2"); shift 2 ;;
        --measure-trim) measure_trim=true; shift ;;
        *) echo "release.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
for rid in "${rids[@]}"; do
    case $rid in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release.sh: no package for $rid" >&2; exit 2 ;; esac
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Archives carry the last commit's time, so the same commit packs the same way.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
work=$out/work
rm -rf "$work"
mkdir -p "$work" "$out"
echo "Lapyard $version -> $out"

packager="dotnet $work/packager/Lapyard.Packager.dll"
dotnet build packaging/Lapyard.Packager -c Release -o "$work/packager" -nologo -v quiet >/dev/null
$packager icons "$work/icons"

publish() { # rid, folder, extra properties...
    local rid=$1 dir=$2
    shift 2
    dotnet publish src/Lapyard.Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false "$@" -o "$dir" >/dev/null
    if find "$dir" -name '*.pdb' -o -name '*.dbg' | grep -q .; then
        echo "release.sh: debug symbols left in $dir" >&2
        exit 1
    fi
}

targz() { # folder to pack (its name is the archive's top folder), archive
    tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
        -czf "$2" "$(basename "$1")"
}

package_linux() {
    local name=Lapyard-$version-linux-x64 stage=$work/stage-linux/Lapyard-$version-linux-x64
    mkdir -p "$stage/icons"
    publish linux-x64 "$stage/lapyard"
    for size in 16 22 24 32 48 64 128 256 512; do cp "$work/icons/lapyard-$size.png" "$stage/icons/${size}x$size.png"; done
    cp packaging/linux/install.sh packaging/linux/uninstall.sh packaging/linux/lapyard.desktop.in "$stage/"
    chmod 755 "$stage/install.sh" "$stage/uninstall.sh"
    printf '%s\n' "$version" >"$stage/VERSION"
    cat >"$stage/README.txt" <<TXT
Lapyard $version for Linux (x86-64)

Install for this user:   ./install.sh
  The game goes to ~/.local/lib/lapyard, a "lapyard" command to ~/.local/bin, the menu entry and
  icons to ~/.local/share/applications and ~/.local/share/icons. Start it from the menu (Games).
Play without installing: ./lapyard/Lapyard
Uninstall:               ~/.local/lib/lapyard/uninstall.sh (or ./uninstall.sh here)
Saves live in ~/.local/share/Lapyard (\$XDG_DATA_HOME/Lapyard); uninstalling keeps them.
Needs a graphical desktop with OpenGL.
TXT
    targz "$stage" "$out/$name.tar.gz"
}

package_windows() {
    local name=Lapyard-$version-win-x64 stage=$work/stage-win/Lapyard
    publish win-x64 "$stage" -p:LapyardIcon="$work/icons/lapyard.ico"
    cat >"$stage/README.txt" <<TXT
Lapyard $version for Windows (64-bit)

Unpack this folder anywhere (for example Documents\\Lapyard) and double-click Lapyard.exe.
Nothing is installed; to uninstall, delete the folder. Saves live in %APPDATA%\\Lapyard and stay.
Windows may warn about an unknown publisher the first time: choose "More info", then "Run anyway".
TXT
    $packager zip "$work/stage-win" "$out/$name.zip"
}

package_mac() { # rid
    local rid=$1 name=Lapyard-$version-$1 stage=$work/stage-$1 app
    app=$stage/Lapyard.app
    mkdir -p "$app/Contents/Resources"
    publish "$rid" "$app/Contents/MacOS"
    cp "$work/icons/lapyard.icns" "$app/Contents/Resources/lapyard.icns"
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist.in >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    $packager zip "$stage" "$out/$name.zip"
}

for rid in "${rids[@]}"; do
    case $rid in
        linux-x64) package_linux ;;
        win-x64) package_windows ;;
        osx-*) package_mac "$rid" ;;
    esac
done

if $measure_trim; then
    # The trimmed build is what Windows and macOS ship; measured here on Linux beside the native one,
    # with every trim warning shown one by one (the libraries' included).
    native=$work/trim/native trimmed=$work/trim/trimmed
    publish linux-x64 "$native"
    set +e
    dotnet publish src/Lapyard.Desktop -c Release -r linux-x64 --self-contained -nologo \
        -p:DebugType=none -p:DebugSymbols=false -p:LapyardNative=false -p:TrimmerSingleWarn=false \
        -p:TreatWarningsAsErrors=false -o "$trimmed" >"$work/trim/build.log" 2>&1
    status=$?
    set -e
    warnings=$(grep -oE 'warning IL[0-9]+' "$work/trim/build.log" | sort | uniq -c | sort -rn | head -n 8 | tr -s ' ' | paste -sd, -)
    echo "Linux builds: $(du -sh "$native" | cut -f1) native, $(du -sh "$trimmed" | cut -f1) trimmed (build exit $status)"
    echo "  trim warnings: ${warnings:-none}; the builds are in $work/trim, the log in $work/trim/build.log"
fi

# The staged folders are only the packages unpacked; a trim measurement keeps them for a look.
$measure_trim || rm -rf "$work"

echo "Packages:"
for f in "$out"/Lapyard-"$version"-*; do
    printf '  %-40s %6s MB\n' "$(basename "$f")" "$(awk -v b="$(stat -c %s "$f")" 'BEGIN { printf "%.1f", b / 1048576 }')"
done
