#!/usr/bin/env bash
# Quick taps reach the game: under Xvfb, two neighbouring jewels are clicked with press and release sent
# back to back (no delay, as a touchpad tap can arrive), then two more with the button held a moment; the
# game's report must show exactly two swaps tried: no tap lost, no click counted twice.
# Needs xvfb and xdotool. Usage: tools/tap-check.sh [path/to/Starfall.dll]
set -euo pipefail
dll=${1:-src/Starfall/bin/Release/net10.0/Starfall.dll}
tmp=$(mktemp -d)
trap 'kill "${game:-}" "${xvfb:-}" 2>/dev/null || true; rm -rf "$tmp"' EXIT
display=:$((200 + RANDOM % 600))
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
sleep 1
# a 480 x 854 window in the corner: row 4 of the board is 427 pixels down, columns 3 and 4 at x 240 and 306
mkdir -p "$tmp/data"
printf 'x=0\ny=0\nwidth=480\nheight=854\nfullscreen=false\n' > "$tmp/data/window.txt"
DISPLAY=$display dotnet "$dll" --level 1-01 --seed 1 --data-dir "$tmp/data" --report "$tmp/report.json" >"$tmp/game.log" 2>&1 & game=$!
# timed from the window's appearance, so a slow start on a busy machine does not cut the wait short
DISPLAY=$display timeout 60 xdotool search --sync --onlyvisible --name '^Starfall' >/dev/null
# the board slides in and the jewels land by 7 s of game time; the first frame waits for the pictures,
# which on a busy machine holds the game clock back a few seconds more
sleep 12
DISPLAY=$display xdotool mousemove 240 427 mousedown 1 mouseup 1
sleep 0.5
DISPLAY=$display xdotool mousemove 306 427 mousedown 1 mouseup 1
sleep 1.5
DISPLAY=$display xdotool mousemove 240 558 mousedown 1 sleep 0.12 mouseup 1
sleep 0.5
DISPLAY=$display xdotool mousemove 306 558 mousedown 1 sleep 0.12 mouseup 1
sleep 1
kill -TERM "$game"   # the game ends its loop on SIGTERM and writes its report
wait "$game" || true; game=
tried=$(python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r['movesMade'] + r['swapsRefused'])" "$tmp/report.json")
echo "swaps tried after two quick taps and two held clicks: $tried"
[ "$tried" = 2 ] || { cat "$tmp/game.log"; echo "a click was lost or counted twice" >&2; exit 1; }
