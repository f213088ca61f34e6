#!/usr/bin/env bash
# A game in the window is the same game headless, checked in a real window under Xvfb:
#  1. `--level 1-01 --bot skilled --seed 3` in the window RUNS times gives the headless run's report every time;
#  2. a round of 1-01 played in the window with real X input from xdotool (clicks and drags on the board, the
#     pause key and Escape) and recorded with --record, replayed headless, gives the window's report; the
#     first run's cards that come first are put away with Escape, and the replay, which shows none, still agrees.
# The game's frame rate under a loaded machine varies from run to run; the reports must not.
# Needs xvfb and xdotool. Usage: tools/replay-check.sh [path/to/Starfall.dll] [RUNS] [FRAMES]
# With REPLAY_CHECK_KEEP=DIR the reports and the recording are copied there.
set -euo pipefail
dll=${1:-src/Starfall/bin/Release/net10.0/Starfall.dll}
runs=${2:-2}
frames=${3:-1200}
tmp=$(mktemp -d)
trap 'kill "${game:-}" "${xvfb:-}" 2>/dev/null || true; rm -rf "$tmp"' EXIT

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 & xvfb=$!
until [ -s "$tmp/display" ]; do
    kill -0 "$xvfb" 2>/dev/null || { echo "Xvfb did not start" >&2; exit 1; }
    sleep 0.05
done
export DISPLAY=:$(head -n 1 "$tmp/display")

# a 480 x 854 window in the corner: the play area is 65.7 pixels a unit, its centre at (240, 427)
folder() {
    mkdir -p "$tmp/$1"
    printf 'x=0\ny=0\nwidth=480\nheight=854\nfullscreen=false\n' > "$tmp/$1/window.txt"
    echo "$tmp/$1"
}

fail() { [ -n "${log:-}" ] && grep -v '^ALSA lib ' "$log"; echo "$1" >&2; exit 1; }

# ---- 1. a seeded bot round: the window's report is the headless one ----
# each run records into the same file, which its report names
dotnet "$dll" --headless --level 1-01 --bot skilled --seed 3 --frames "$frames" --data-dir "$(folder headless)" \
    --record "$tmp/bot.replay" --report "$tmp/headless.json" >/dev/null
for ((i = 1; i <= runs; i++)); do
    log=$tmp/window-$i.log
    dotnet "$dll" --level 1-01 --bot skilled --seed 3 --frames "$frames" --data-dir "$(folder window-$i)" \
        --record "$tmp/bot.replay" --report "$tmp/window-$i.json" </dev/null >"$log" 2>&1 || fail "window run $i failed"
    cmp -s "$tmp/headless.json" "$tmp/window-$i.json" || { diff "$tmp/headless.json" "$tmp/window-$i.json" || true; fail "window run $i's report is not the headless one"; }
    echo "window run $i of --level 1-01 --bot skilled --seed 3 --frames $frames: the headless report"
done

# ---- 2. a round played with real input, recorded, replayed headless ----
ready=$tmp/ready
: > "$ready"
log=$tmp/played.log
STARFALL_READY_FILE=$ready dotnet "$dll" --level 1-01 --seed 5 --data-dir "$(folder played)" --record "$tmp/played.replay" \
    --report "$tmp/played.json" </dev/null >"$log" 2>&1 & game=$!
deadline=$((SECONDS + 180))
cards=0
until grep -qx "ready board" "$ready"; do
    [ "$SECONDS" -lt "$deadline" ] && kill -0 "$game" 2>/dev/null || fail "the board never came to rest"
    # a first run's cards teach the level first; each goes with Escape, and takes no step of the round
    c=$(grep -cx "ready card" "$ready" || true)
    if [ "$c" -gt "$cards" ]; then cards=$c; xdotool key Escape; fi
    sleep 0.05
done
cell() { echo "$((240 + ($1 - 3) * 657 / 10)) $((427 + (4 - $2) * 657 / 10))"; }
# a fixed walk over the board: drags to a neighbour each way, clicks on two neighbours, a pause and its resume
for ((m = 0; m < 32; m++)); do
    x=$(( 1 + (m * 3) % 5 )) y=$(( 1 + (m * 5) % 7 ))
    case $((m % 4)) in 0) nx=$((x + 1)) ny=$y ;; 1) nx=$x ny=$((y + 1)) ;; 2) nx=$((x - 1)) ny=$y ;; *) nx=$x ny=$((y - 1)) ;; esac
    read -r ax ay < <(cell $x $y)
    read -r bx by < <(cell $nx $ny)
    if (( m % 3 == 0 )); then
        xdotool mousemove "$ax" "$ay" click 1 sleep 0.15 mousemove "$bx" "$by" click 1
    else
        xdotool mousemove "$ax" "$ay" mousedown 1 sleep 0.05 mousemove $(( (ax + bx) / 2 )) $(( (ay + by) / 2 )) sleep 0.05 \
            mousemove "$bx" "$by" sleep 0.05 mouseup 1
    fi
    sleep 0.4
    if (( m == 12 )); then xdotool key p; sleep 1; xdotool mousemove 50 800 key Escape; sleep 0.8; fi
done
sleep 1
kill -TERM "$game"   # the game ends its loop on SIGTERM: the round's replay and the report are written
wait "$game" || fail "the played round ended with an error"
game=
[ -s "$tmp/played.replay" ] || fail "no replay was recorded"
log=$tmp/replayed.log
dotnet "$dll" --headless --replay "$tmp/played.replay" --data-dir "$(folder replayed)" --report "$tmp/replayed.json" >"$log" 2>&1 \
    || fail "the replay did not play to the recorded end"
cmp -s "$tmp/played.json" "$tmp/replayed.json" || { diff "$tmp/played.json" "$tmp/replayed.json" || true; fail "the replayed round's report is not the played one's"; }
steps=$(grep -c '^[0-9]' "$tmp/played.replay" || true)
echo "a round played with xdotool ($steps lines of input), replayed headless: the same report"
python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print('  ' + ', '.join(f'{k} {r[k]}' for k in ('outcome','score','movesMade','swapsRefused','secondsLeft','frames')))" "$tmp/played.json"

if [ -n "${REPLAY_CHECK_KEEP:-}" ]; then
    mkdir -p "$REPLAY_CHECK_KEEP"
    cp "$tmp"/*.json "$tmp/played.replay" "$REPLAY_CHECK_KEEP/"
fi
