#!/usr/bin/env bash
# What a player hears, end to end: the game in its window under Xvfb, a skilled bot playing a level, its sound
# going to a private PulseAudio server's null sink (paced by the server's clock, as a sound card would pace it)
# and recorded there by parec; beside it, the mix exactly as the game handed it to its device
# (STARFALL_AUDIO_TAP). The sound tool then measures the recording: true peak, integrated loudness against the
# mix's own figure, and drop-outs (digital silence or the recording slipping away from the mix).
# Everything is started here and stopped again; nothing outside a scratch folder is touched.
# Needs xvfb, pulseaudio and pulseaudio-utils. Usage: tools/listen.sh [seconds] [level] [seed]
# LISTEN_KEEP=DIR keeps the recording and the mix there (32-bit float, 44.1 kHz: stereo and mono); LISTEN_ENV
# adds variables to the game's environment (PULSE_LATENCY_MSEC=20, say, to hear what a tighter buffer does).
set -euo pipefail
seconds=${1:-60}
level=${2:-3-85}
seed=${3:-1}
dll=${STARFALL_DLL:-src/Starfall/bin/Release/net10.0/Starfall.dll}
sounds=${SOUNDS_DLL:-tools/Starfall.Sounds/bin/Release/net10.0/Starfall.Sounds.dll}
tmp=$(mktemp -d)
stop() { [ -n "${1:-}" ] && kill -TERM "$1" 2>/dev/null && wait "$1" 2>/dev/null || true; }
trap 'stop "${game:-}"; stop "${rec:-}"; stop "${pulse:-}"; stop "${xvfb:-}"; rm -rf "$tmp"' EXIT
fail() { [ -f "$tmp/$2" ] && grep -v '^ALSA lib ' "$tmp/$2" | tail -n 20; echo "$1" >&2; exit 1; }

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 & xvfb=$!
until [ -s "$tmp/display" ]; do
    kill -0 "$xvfb" 2>/dev/null || fail "Xvfb did not start" display
    sleep 0.05
done
export DISPLAY=:$(head -n 1 "$tmp/display")

# a sound server of our own: its socket, runtime folder and home in the scratch folder, one null sink at the
# mixer's rate, nothing loaded by default (no other sinks, no suspending an idle sink, no modules that autospawn)
mkdir -p "$tmp/run" "$tmp/home"
export PULSE_SERVER=unix:$tmp/pulse.sock
HOME=$tmp/home XDG_RUNTIME_DIR=$tmp/run pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
    --disable-shm=yes --log-target=stderr \
    -L "module-native-protocol-unix socket=$tmp/pulse.sock auth-anonymous=1" \
    -L "module-null-sink sink_name=listen rate=44100 channels=2 format=float32le" >"$tmp/pulse.log" 2>&1 & pulse=$!
for _ in $(seq 100); do
    HOME=$tmp/home pactl info >/dev/null 2>&1 && break
    kill -0 "$pulse" 2>/dev/null || fail "the sound server did not start" pulse.log
    sleep 0.1
done
HOME=$tmp/home pactl info >/dev/null 2>&1 || fail "the sound server never answered" pulse.log

HOME=$tmp/home parec --device=listen.monitor --format=float32le --rate=44100 --channels=2 --raw >"$tmp/recording.f32" 2>"$tmp/parec.log" & rec=$!

mkdir -p "$tmp/data" "$tmp/cache"
env XDG_CACHE_HOME=$tmp/cache STARFALL_AUDIO_TAP=$tmp/mix.f32 HOME=$tmp/home ${LISTEN_ENV:-} \
    dotnet "$dll" --level "$level" --bot skilled --seed "$seed" --data-dir "$tmp/data" </dev/null >"$tmp/game.log" 2>&1 & game=$!

# played for as long as the device has taken that much of the mix (4 bytes a sample), however slow the start
want=$((seconds * 44100 * 4))
deadline=$((SECONDS + seconds + 240))
while [ "$(stat -c %s "$tmp/mix.f32" 2>/dev/null || echo 0)" -lt "$want" ]; do
    kill -0 "$game" 2>/dev/null || fail "the game ended before it had played $seconds s" game.log
    grep -q "no sound device" "$tmp/game.log" && fail "the game found no sound device" game.log
    [ "$SECONDS" -lt "$deadline" ] || fail "the game had not played $seconds s of sound after $((seconds + 240)) s" game.log
    sleep 0.5
done
stop "$game"; game=
sleep 0.3   # the server's last buffer reaches the recording
stop "$rec"; rec=

echo "played $level with the skilled bot, seed $seed, for $seconds s"
[ -n "${LISTEN_KEEP:-}" ] && cp "$tmp"/recording.f32 "$tmp"/mix.f32* "$tmp"/game.log "$LISTEN_KEEP"/
dotnet "$sounds" listen-check --recording "$tmp/recording.f32" --mix "$tmp/mix.f32" --log "$tmp/game.log" --seconds "$seconds" \
    || fail "the recording is not what the game mixed" game.log
