#!/usr/bin/env bash
# Starts the game several times in a real window under Xvfb with the openbox window manager,
# closing it through the window manager each time, and prints where the window stood and what it
# kept, so a window that creeps or opens off its screen shows.
#
#   bench/window-place.sh DATA_DIR [STARTS] [DLL]      (SCREEN=1024x768 for another screen size)
#
# Needs Xvfb, openbox, xdotool, wmctrl and xwininfo; the last start's screen goes to DATA_DIR/screen.png
# when ImageMagick's import is there.
set -uo pipefail
data=$1; runs=${2:-3}; dll=${3:-$(dirname "$0")/../src/Lapyard.Desktop/bin/Debug/net10.0/Lapyard.dll}
disp=:57
Xvfb $disp -screen 0 "${SCREEN:-1280x1024}x24" >/dev/null 2>&1 & xpid=$!
sleep 3
DISPLAY=$disp openbox >/dev/null 2>&1 & wpid=$!
sleep 3
for i in $(seq 1 "$runs"); do
    DISPLAY=$disp dotnet "$dll" --data-dir "$data" >/dev/null 2>&1 & gpid=$!
    w=
    for _ in $(seq 1 40); do sleep 0.5; w=$(DISPLAY=$disp xdotool search --name Lapyard 2>/dev/null | head -1); [ -n "$w" ] && break; done
    sleep 4
    client=$(DISPLAY=$disp xwininfo -id "$w" | awk '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} /Width/{wd=$2} /Height/{h=$2} END{print x "," y " " wd "x" h}')
    if [ "$i" = "$runs" ] && command -v import >/dev/null; then DISPLAY=$disp import -window root "$data/screen.png"; fi
    DISPLAY=$disp wmctrl -c Lapyard || DISPLAY=$disp xdotool windowclose "$w"
    wait $gpid
    kept=$(grep -o '"WindowPlacement": "[^"]*"' "$data/settings.json" | cut -d'"' -f4)
    echo "start $i: drawing area at $client, kept $kept"
done
kill $wpid $xpid
