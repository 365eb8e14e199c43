#!/usr/bin/env bash
# Plays the game through a private PulseAudio server whose null sink takes its output, records the sink's
# monitor in real time and counts the stretches of digital silence in the recording (dropouts).
#
#   bench/sound/dropouts.sh [SECONDS] [busy|quiet] [game|tone|pulse-tone]
#
# SECONDS of recording (default 40); "busy" (the default) runs one busy loop per core meanwhile. Instead of
# the game, "tone" plays a steady 440 Hz tone with aplay (ALSA, through the server), "pulse-tone" with
# paplay (the server's own protocol, which the game's audio library speaks too), to tell the measuring
# path's cuts from the game's: TONE_BUFFER_MS gives the player a buffer of that length instead of its own
# default (about half a second), TONE_RT=1 runs it at the real-time priority the game's audio thread asks
# for. GAME names another build of the game (a .dll). With
# SERVER_RT=1 every thread of the sound server runs at real-time priority (chrt), as PipeWire's data
# thread does on a desktop; otherwise only its I/O thread does, as PulseAudio's. Needs
# Debian's pulseaudio, pulseaudio-utils, libasound2-plugins and xvfb; builds nothing (build the game in
# Release first: dotnet build -c Release src/Desktop). Leaves the recording and the game's output in
# ${TMPDIR:-/tmp}/brindlecove-dropouts.wav and .log.
set -euo pipefail
seconds=${1:-40}
load=${2:-busy}
root=$(cd "$(dirname "$0")/../.." && pwd)
player=${3:-game}
game=${GAME:-$root/src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll}
work=$(mktemp -d)
keep=${TMPDIR:-/tmp}/brindlecove-dropouts
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  cp "$work/game.log" "$keep.log" 2>/dev/null || true
  cp "$work/pulse.log" "$keep.pulse.log" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

export HOME=$work/home XDG_RUNTIME_DIR=$work/run
mkdir -p "$HOME" "$XDG_RUNTIME_DIR" "$work/save"
chmod 700 "$XDG_RUNTIME_DIR"
export PULSE_SERVER=unix:$XDG_RUNTIME_DIR/pulse-native
printf 'pcm.!default { type pulse }\nctl.!default { type pulse }\n' > "$HOME/.asoundrc"
shm=()
if [ "${SERVER_SHM:-1}" = 0 ]; then shm=(--disable-shm=yes); fi
pulseaudio -n --log-level="${SERVER_LOG:-notice}" --log-time=1 --daemonize=no --realtime=yes --high-priority=yes --exit-idle-time=-1 "${shm[@]}" \
  -L "module-null-sink sink_name=nul rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$XDG_RUNTIME_DIR/pulse-native auth-anonymous=1" >"$work/pulse.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink nul
if [ "${SERVER_RT:-0}" = 1 ]; then
  for task in /proc/"${pids[0]}"/task/*; do chrt -r -p 20 "${task##*/}" >/dev/null; done
fi

parecord --device=nul.monitor --file-format=wav --rate=44100 --channels=2 --format=s16le "$work/rec.wav" &
pids+=($!)
recording_from=$(date +%s.%N)
if [ "$load" = busy ]; then
  # Ordinary programs at nice 0, whatever niceness this script runs at (the measurement lock's -5 would
  # make them outrank the sound server's main thread more than a player's programs do).
  for _ in $(seq "$(nproc)"); do (renice -n 0 -p "$BASHPID" >/dev/null; while :; do :; done) & pids+=($!); done
fi

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores, load: $load, player: $player"
# What the server holds of the stream, once it plays.
(sleep 8; ps -eLo tid,cls,rtprio,ni,comm | grep -E 'pulse|paplay|aplay|parecord|dotnet|Xvfb' | sed 's/^/  /' >"$work/threads.txt"; pactl list sink-inputs | grep -E 'application.name|Buffer Latency|Sink Latency' | sed 's/^\s*/  /' >"$work/inputs.txt") &
pids+=($!)
if [ "$player" != game ]; then
  python3 "$root/bench/sound/tone.py" "$work/tone.wav" "$((seconds + 6))"
  tone=(aplay -q)
  if [ "$player" = pulse-tone ]; then tone=(paplay); fi
  if [ -n "${TONE_BUFFER_MS:-}" ]; then
    if [ "$player" = tone ]; then tone+=(--buffer-time="$((TONE_BUFFER_MS * 1000))"); else tone+=(--latency-msec="$TONE_BUFFER_MS"); fi
  fi
  if [ "${TONE_RT:-0}" = 1 ]; then tone=(chrt -r 3 "${tone[@]}"); fi
  "${tone[@]}" "$work/tone.wav" || true
else
  # The game quits on SIGTERM as on the window's close; 6 s more cover its start.
  timeout -s TERM "$((seconds + 6))" xvfb-run -a -s '-screen 0 1280x800x24' \
    dotnet "$game" --save-dir "$work/save" --autoplay >"$work/game.log" 2>&1 || true
fi
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
cat "$work/inputs.txt" 2>/dev/null || true
if [ -n "${SHOW_THREADS:-}" ]; then cat "$work/threads.txt"; fi
grep -E "Audio" "$work/game.log" "$work/save"/*.log 2>/dev/null | sed 's/^/  /' | head -6 || true
kill "${pids[1]}" 2>/dev/null || true
sleep 0.5
recorded_for=$(echo "$(date +%s.%N) - $recording_from" | bc)
cp "$work/rec.wav" "$keep.wav"
# A recorder that falls behind loses samples instead of recording silence: the recording then comes out
# shorter than the time it ran.
echo "recorder ran ${recorded_for%???????} s"
python3 "$root/bench/sound/silences.py" "$keep.wav" 2 "${SKIP_S:-0}"
