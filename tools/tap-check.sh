#!/usr/bin/env bash
# Taps reach the game in a real window under Xvfb, driven with xdotool:
#  1. on a level, two neighbouring jewels clicked with press and release back to back (no delay, as a touchpad
#     tap can arrive), then two more with the button held a moment: the report must show exactly two swaps
#     tried, so no tap was lost and no click counted twice;
#  2. on the pause dialog, with the pointer at rest elsewhere, a move and a tap in one burst (`mousemove X Y
#     click 1`) on Resume plays on every time;
#  3. on the home screen, the same burst on Arcade opens the worlds every time;
#  4. a double click acts on one screen only: on Arcade it stops at the worlds, on the pause dialog's Resume it
#     plays on without picking the jewel under it; and a press held while Enter opens a world, let go over level
#     1's tile, starts nothing.
# A first run teaches: the level's cards come first, and each is put away with Escape.
# It never waits on a clock: the game says when it waits for the player (STARFALL_READY_FILE), and each step
# waits for that word, so a loaded machine only makes the run slower.
# A screen says its word only once it takes a click (a new screen or dialog waits a moment, so the rest of a
# double click is not its own), so a click sent on the word always counts.
# Needs xvfb and xdotool. Usage: tools/tap-check.sh [path/to/Starfall.dll] [home taps] [pause taps]
set -euo pipefail
dll=${1:-src/Starfall/bin/Release/net10.0/Starfall.dll}
home_taps=${2:-8}
pause_taps=${3:-12}
tmp=$(mktemp -d)
trap 'kill "${game:-}" "${xvfb:-}" 2>/dev/null || true; rm -rf "$tmp"' EXIT

# Xvfb writes its display number once it takes clients
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 & xvfb=$!
until [ -s "$tmp/display" ]; do
    kill -0 "$xvfb" 2>/dev/null || { echo "Xvfb did not start" >&2; exit 1; }
    sleep 0.05
done
export DISPLAY=:$(head -n 1 "$tmp/display")

# a 480 x 854 window in the corner: the play area is 65.7 pixels a unit, its centre at (240, 427)
start_game() {
    local name=$1; shift
    mkdir -p "$tmp/$name"
    printf 'x=0\ny=0\nwidth=480\nheight=854\nfullscreen=false\n' > "$tmp/$name/window.txt"
    ready=$tmp/$name.ready
    : > "$ready"
    STARFALL_READY_FILE=$ready dotnet "$dll" --seed 1 --data-dir "$tmp/$name" "$@" >"$tmp/$name.log" 2>&1 & game=$!
    log=$tmp/$name.log
}

stop_game() {
    kill -TERM "$game"   # the game ends its loop on SIGTERM and writes its report
    wait "$game" || true
    game=
}

# how many times the game has said it is ready with that word
said() { grep -cx "ready $1" "$ready" || true; }

# waits until the game has said the word more than N times; false after the limit (seconds) or if the game ended
await() {
    local word=$1 before=$2 limit=${3:-60}
    local deadline=$((SECONDS + limit))
    while [ "$(said "$word")" -le "$before" ]; do
        if [ "$SECONDS" -ge "$deadline" ] || ! kill -0 "$game" 2>/dev/null; then return 1; fi
        sleep 0.02
    done
}

fail() { cat "$log"; echo "$1" >&2; exit 1; }

# ---- 1. quick taps and held clicks on the board ----
start_game level --level 1-01 --report "$tmp/report.json"
# a first run on a fresh data folder teaches what the level holds: each card goes with Escape
deadline=$((SECONDS + 180))
until [ "$(said board)" -gt 0 ]; do
    c=$(said card)
    if [ "$c" -gt "${cards:-0}" ]; then cards=$c; xdotool key Escape; fi
    if [ "$SECONDS" -ge "$deadline" ] || ! kill -0 "$game" 2>/dev/null; then fail "the board never came to rest"; fi
    sleep 0.02
done
[ "${cards:-0}" -gt 0 ] || fail "a first run's level showed no card"
echo "cards put away with Escape before play: $cards"
# row 4 of the board is 427 pixels down, columns 3 and 4 at x 240 and 306; row 2 is 558 down
b=$(said board) p=$(said picked)
xdotool mousemove 240 427 mousedown 1 mouseup 1
lost=
await picked "$p" 30 || lost+="the first quick tap picked nothing; "
xdotool mousemove 306 427 mousedown 1 mouseup 1
await board "$b" 30 || lost+="the second quick tap swapped nothing; "
b=$(said board) p=$(said picked)
xdotool mousemove 240 558 mousedown 1 sleep 0.12 mouseup 1
await picked "$p" 30 || lost+="the first held click picked nothing; "
xdotool mousemove 306 558 mousedown 1 sleep 0.12 mouseup 1
await board "$b" 30 || lost+="the second held click swapped nothing; "

# ---- 2. the pause dialog's Resume, tapped with the move in one burst ----
# Resume sits at (240, 451); the pointer rests on the dim at (50, 800) before each tap
resumed=0
for ((i = 0; i < pause_taps; i++)); do
    q=$(said pause)
    xdotool key p
    await pause "$q" 30 || fail "P did not pause the round"
    xdotool mousemove 50 800
    sleep 0.25   # the pointer at rest, as a player's is before a tap
    b=$(said board)
    xdotool mousemove 240 451 click 1
    if await board "$b" 15; then
        resumed=$((resumed + 1))
    else
        xdotool key Escape
        await board "$b" 30 || fail "Escape did not resume either"
    fi
done
# a double click on Resume: the second click lands on the board under the dialog, and must not pick its jewel
q=$(said pause)
xdotool key p
await pause "$q" 30 || fail "P did not pause the round"
b=$(said board) p=$(said picked)
xdotool mousemove 240 451 click --repeat 2 --delay 250 1
await board "$b" 15 || fail "a double click on Resume did not play on (picked: $(said picked) against $p)"
[ "$(said picked)" = "$p" ] || fail "the second click of a double click on Resume picked a jewel"
stop_game
tried=$(python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r['movesMade'] + r['swapsRefused'])" "$tmp/report.json")
echo "swaps tried after two quick taps and two held clicks: $tried"
echo "pause dialog: $resumed of $pause_taps taps with the move played on"
[ "$tried" = 2 ] && [ -z "$lost" ] || fail "${lost}a click on the board was lost or counted twice"
[ "$resumed" = "$pause_taps" ] || fail "a tap on Resume was lost"

# ---- 3. the home screen's Arcade, tapped with the move in one burst ----
start_game home
h=$(said home)
await home "$h" 180 || fail "the home screen never came up"
opened=0
for ((i = 0; i < home_taps; i++)); do
    xdotool mousemove 50 800
    sleep 0.25   # the pointer at rest, as a player's is before a tap
    w=$(said worlds) h=$(said home)
    xdotool mousemove 258 400 click 1   # Arcade is at (240, 391)
    if await worlds "$w" 15; then
        opened=$((opened + 1))
        xdotool key Escape
        await home "$h" 30 || fail "Escape did not go back home"
    fi
done
stop_game
echo "home screen: $opened of $home_taps taps with the move opened Arcade"
[ "$opened" = "$home_taps" ] || fail "a tap on Arcade was lost"

# ---- 4. a double click on Arcade, and a press held across a change of screen ----
start_game once
h=$(said home)
await home "$h" 180 || fail "the home screen never came up"
xdotool mousemove 50 800
w=$(said worlds) l=$(said levels)
# the second click lands on world 1's card on the next screen
xdotool mousemove 240 391 click --repeat 2 --delay 250 1
await worlds "$w" 30 || fail "a double click on Arcade did not come to rest on the worlds"
[ "$(said levels)" = "$l" ] || fail "a double click on Arcade opened a world as well"
# level 1's tile will be at (112, 208): hold the button there, open world 1 with Enter, let go over the tile
xdotool mousemove 112 208 mousedown 1
l=$(said levels)
xdotool key Return
await levels "$l" 30 || fail "Enter did not open world 1"
xdotool mouseup 1
w=$(said worlds)
xdotool key Escape
await worlds "$w" 30 || fail "the press held since the world screen started level 1 when let go"
stop_game
echo "a double click and a press held across a change of screen each acted on one screen"
