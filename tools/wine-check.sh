#!/usr/bin/env bash
# The Windows package run under Wine (Debian's wine64) on a virtual screen, the way CI tests it:
#  1. --version says the package's version;
#  2. a seeded headless round and a classic autoplay give exactly the reports the Linux build gives, and the
#     round's replay plays back the same on Linux;
#  3. a run in a window draws a picture that is not blank (checked by CHECK_SCREENSHOT, a command given the PNG);
#  4. a bot wins level 1-01 in the window, Enter presses "Next" (which saves the win), a second copy on the same
#     data folder is refused, the game is stopped, and a restart on that folder keeps the win and the level it opened.
# Every step waits for the game (STARFALL_READY_FILE), never for a clock.
#
#   tools/wine-check.sh PACKAGE.zip LINUX_PROGRAM... [-- CHECK_SCREENSHOT...]
#
# LINUX_PROGRAM is how to run the Linux build (for example: dotnet src/Starfall/bin/Release/net10.0/Starfall.dll).
# The runtime's write-xor-execute memory is off for Wine alone: Wine cannot map it as the runtime asks.
set -euo pipefail
zip=$1; shift
linux=()
while [ $# -gt 0 ] && [ "$1" != -- ]; do linux+=("$1"); shift; done
[ "${1:-}" = -- ] && shift
check_screenshot=("$@")
[ -f "$zip" ] && [ "${#linux[@]}" -gt 0 ] || { echo "usage: tools/wine-check.sh PACKAGE.zip LINUX_PROGRAM... [-- CHECK_SCREENSHOT...]" >&2; exit 2; }
wine=/usr/lib/wine/wine64
[ -x "$wine" ] || { echo "wine-check: $wine is missing (Debian's wine64)" >&2; exit 1; }

tmp=$(mktemp -d)
cleanup() {
    [ -n "${game:-}" ] && kill "$game" 2>/dev/null
    WINEPREFIX=$tmp/prefix /usr/lib/wine/wineserver -k 2>/dev/null || true
    [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null
    rm -rf "$tmp"
}
trap cleanup EXIT
log=$tmp/game.log
fail() { grep -v '^ALSA lib ' "$log" 2>/dev/null || true; echo "wine-check: $1" >&2; exit 1; }
step_start=$SECONDS
timed() { echo "   ($(( SECONDS - step_start )) s)"; step_start=$SECONDS; }

# one screen for every run: Wine's desktop process stays on the display the first program found
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 & xvfb=$!
until [ -s "$tmp/display" ]; do
    kill -0 "$xvfb" 2>/dev/null || { echo "Xvfb did not start" >&2; exit 1; }
    sleep 0.05
done
export DISPLAY=:$(head -n 1 "$tmp/display")
export WINEPREFIX=$tmp/prefix WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
run_wine() { DOTNET_EnableWriteXorExecute=0 "$wine" "$@"; }
win() { printf 'Z:%s' "${1//\//\\}"; }   # the Unix path as the Windows program sees it

echo "== wine: set up"
"$wine" --version
"$wine" wineboot --init >/dev/null 2>&1
mkdir "$tmp/pkg"
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$zip" "$tmp/pkg"
exe=$(echo "$tmp"/pkg/starfall-*-win-x64/Starfall.exe)
[ -f "$exe" ] || { echo "wine-check: the package has no Starfall.exe" >&2; exit 1; }
timed

echo "== wine: --version"
said=$(run_wine "$exe" --version | tr -d '\r')
echo "$said"
[[ $said == "starfall "* ]] || { echo "wine-check: --version said '$said'" >&2; exit 1; }
timed

echo "== wine: seeded headless games, against the Linux build"
# the same report from both builds; the replay each records lies in its own data folder, so its content is compared
same_reports() {
python3 - "$@" <<'PY'
import hashlib, json, os, sys
def load(path):
    with open(path, encoding="utf-8") as f:
        r = json.load(f)
    replay = r.get("replay")
    if isinstance(replay, str):
        if replay.startswith("Z:"):
            replay = replay[2:].replace("\\", "/")
        with open(replay, "rb") as f:
            r["replay"] = hashlib.sha256(f.read().replace(b"\r\n", b"\n")).hexdigest()
    return r
windows, linux = load(sys.argv[1]), load(sys.argv[2])
if windows != linux:
    keys = sorted(k for k in set(windows) | set(linux) if windows.get(k) != linux.get(k))
    sys.exit("the Windows build's report differs from the Linux build's: " + ", ".join(f"{k} {windows.get(k)!r} against {linux.get(k)!r}" for k in keys))
print("both:", linux.get("mode"), linux.get("level") or "", linux["outcome"], linux["score"], linux["secondsLeft"], "s left,",
      linux["movesMade"], "moves,", linux["jewelsRemoved"], "jewels,", linux["frames"], "frames")
PY
}
games=("--level 1-01 --bot skilled --seed 10 --frames 20000" "--classic --autoplay --seed 1 --frames 36000")
for i in "${!games[@]}"; do
    read -r -a game_args <<<"${games[$i]}"
    "${linux[@]}" --headless "${game_args[@]}" --data-dir "$tmp/linux-data-$i" --report "$tmp/linux-$i.json" </dev/null
    run_wine "$exe" --headless "${game_args[@]}" --data-dir "$(win "$tmp/round-data-$i")" --report "$(win "$tmp/windows-$i.json")" </dev/null >"$log" 2>&1 \
        || fail "the headless game ${games[$i]} did not run"
    same_reports "$tmp/windows-$i.json" "$tmp/linux-$i.json" || fail "${games[$i]}: the reports differ"
done
[ -f "$tmp/round-data-0/store.txt" ] || fail "the headless round kept no store in its data folder"
# the round the Windows build recorded plays back the same on Linux
"${linux[@]}" --headless --replay "$tmp/round-data-0/replays/000001-1-01.replay" --data-dir "$tmp/replay-data" --report "$tmp/replayed.json" </dev/null \
    || fail "the Windows build's replay did not play back on Linux"
diff <(grep -v '"replay"' "$tmp/replayed.json") <(grep -v '"replay"' "$tmp/linux-0.json") \
    || fail "the Windows build's replay played back on Linux gives another report"
timed

echo "== wine: a window"
# a first start: the picture cache is empty, so the pictures come from the package, unpacked, not drawn
run_wine "$exe" --frames 300 --screenshot "$(win "$tmp/shot.png")" --data-dir "$(win "$tmp/window-data")" --verbose </dev/null >"$log" 2>&1 \
    || fail "the game did not run in a window"
grep -v '^ALSA lib \|^starfall: Handle' "$log" || true
grep -q "pictures: the loading screen's read from the package" "$log" && grep -q "pictures: the game's read from the package" "$log" \
    || fail "the first start did not read the package's pictures"
cached=$(find "$WINEPREFIX/drive_c" -path '*/AppData/Local/Starfall/loading-*.bin' | wc -l)
[ "$cached" = 1 ] || fail "the first start kept its pictures elsewhere than %LOCALAPPDATA%\\Starfall"
[ "${#check_screenshot[@]}" -eq 0 ] || "${check_screenshot[@]}" "$tmp/shot.png"
[ -s "$tmp/window-data/window.txt" ] || fail "the window's size and place were not kept"
timed

echo "== wine: a win, a second copy refused, a restart that keeps the win"
data=$tmp/win-data
ready=$tmp/ready
: > "$ready"
said() { grep -cx "ready $1" "$ready" || true; }
await() {
    local word=$1 before=$2 limit=$3
    local deadline=$((SECONDS + limit))
    while [ "$(said "$word")" -le "$before" ]; do
        if [ "$SECONDS" -ge "$deadline" ] || ! kill -0 "$game" 2>/dev/null; then return 1; fi
        [ "$(said lose)" -gt 0 ] && fail "the bot lost the round it wins headless"
        sleep 0.05
    done
}
STARFALL_READY_FILE=$(win "$ready") DOTNET_EnableWriteXorExecute=0 "$wine" "$exe" --level 1-01 --bot skilled --seed 10 --data-dir "$(win "$data")" </dev/null >"$log" 2>&1 & game=$!
await win 0 300 || fail "the bot did not win 1-01 in the window"
boards=$(said board)
# no window manager here: the keys go to the window under the pointer, and the window opens in the middle
xdotool mousemove 640 512 key Return
await board "$boards" 60 || fail "Enter on the win dialog did not open the next level"
set +e
run_wine "$exe" --headless --frames 1 --data-dir "$(win "$data")" </dev/null >"$tmp/second.log" 2>&1
second_rc=$?
set -e
tr -d '\r' <"$tmp/second.log"
[ "$second_rc" = 1 ] && grep -q "another copy of Starfall is running" "$tmp/second.log" || fail "a second copy on the same data folder was not refused (exit code $second_rc)"
# the win was saved when Next was pressed: stopping the game now must lose nothing
kill "$game"
wait "$game" 2>/dev/null || true
game=
run_wine "$exe" --frames 120 --data-dir "$(win "$data")" </dev/null >"$log" 2>&1 || fail "the game did not start again on its data folder"
python3 - "$data/store.txt" <<'PY'
import re, sys
text = open(sys.argv[1], encoding="utf-8").read()
maps = {m.group(1): m.group(0) for m in re.finditer(r'<Map [^>]*Name="([0-9]-[0-9]{2})"[^>]*/>', text)}
def attr(name, key):
    m = re.search(key + r'="([^"]*)"', maps.get(name, ""))
    return m.group(1) if m else None
stars, best, next_open = attr("1-01", "Stars"), attr("1-01", "HightScore"), attr("1-02", "Locked")
print(f"after the restart: 1-01 has {stars} stars and a best of {best}; 1-02 is {'open' if next_open == 'true' else 'locked'}")
if not stars or int(stars) < 1 or not best or int(best) <= 0 or next_open != "true":
    sys.exit("wine-check: the restart did not keep the win and the level it opened")
PY
timed
