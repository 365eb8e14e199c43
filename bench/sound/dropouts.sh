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
# for, GAME_BESIDE=1 plays the game silently beside the tone (its drawing loads the machine as when it
# is measured itself). GAME names another build of the game (a .dll). The server and its options: bench/sound/server.sh.
# Needs Debian's pulseaudio, pulseaudio-utils, libasound2-plugins and xvfb; builds nothing (build the game in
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
  if [ -s "$work/xvfb.pid" ]; then kill "$(cat "$work/xvfb.pid")" 2>/dev/null || true; fi
  wait 2>/dev/null || true
  cp "$work/game.log" "$keep.log" 2>/dev/null || true
  cp "$work/pulse.log" "$keep.pulse.log" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

mkdir -p "$work/save"
. "$root/bench/sound/server.sh"

parecord --device=nul.monitor --file-format=wav --rate=44100 --channels=2 --format=s16le "$work/rec.wav" &
recorder_pid=$!
pids+=("$recorder_pid")
recording_from=$(date +%s.%N)
if [ "$load" = busy ]; then
  busy_loops
fi

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores, load: $load, player: $player"
# What the server holds of the stream, once it plays.
(sleep 8; ps -eLo tid,cls,rtprio,ni,comm | grep -E 'pulse|paplay|aplay|parecord|dotnet|Xvfb' | sed 's/^/  /' >"$work/threads.txt"; pactl list sink-inputs | grep -E 'application.name|Buffer Latency|Sink Latency' | sed 's/^\s*/  /' >"$work/inputs.txt") &
pids+=($!)
# A display of its own for the game, ended with the rest: a display left behind would hold the measurement lock.
play_game() {
  Xvfb -displayfd 9 -screen 0 1280x800x24 -nolisten tcp 9>"$work/display" 2>/dev/null &
  pids+=($!)
  echo $! >"$work/xvfb.pid"
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
  # The game quits on SIGTERM as on the window's close; 6 s more cover its start.
  DISPLAY=:$(cat "$work/display") timeout -s TERM "$((seconds + 6))" \
    dotnet "$game" --save-dir "$work/save" --autoplay >"$work/game.log" 2>&1 || true
  # Called in a subshell too, whose pids the cleanup does not see.
  kill "$(cat "$work/xvfb.pid")" 2>/dev/null || true
}
if [ "$player" != game ]; then
  python3 "$root/bench/sound/tone.py" "$work/tone.wav" "$((seconds + 6))"
  tone=(aplay -q)
  if [ "$player" = pulse-tone ]; then tone=(paplay); fi
  if [ -n "${TONE_BUFFER_MS:-}" ]; then
    if [ "$player" = tone ]; then tone+=(--buffer-time="$((TONE_BUFFER_MS * 1000))"); else tone+=(--latency-msec="$TONE_BUFFER_MS"); fi
  fi
  if [ "${TONE_RT:-0}" = 1 ]; then tone=(chrt -r 3 "${tone[@]}"); fi
  # GAME_BESIDE=1: the game plays beside the tone, silent (no server for it), so that its drawing loads
  # the machine as it does when it is measured itself.
  beside=
  if [ "${GAME_BESIDE:-0}" = 1 ]; then (PULSE_SERVER=unix:$work/none play_game) & beside=$!; fi
  "${tone[@]}" "$work/tone.wav" || true
  if [ -n "$beside" ]; then wait "$beside" || true; fi
else
  play_game
fi
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
cat "$work/inputs.txt" 2>/dev/null || true
if [ -n "${SHOW_THREADS:-}" ]; then cat "$work/threads.txt"; fi
grep -E "Audio" "$work/game.log" 2>/dev/null | sed 's/^/  /' || true
kill "$recorder_pid" 2>/dev/null || true
sleep 0.5
recorded_for=$(echo "$(date +%s.%N) - $recording_from" | bc)
cp "$work/rec.wav" "$keep.wav"
# A recorder that falls behind loses samples instead of recording silence: the recording then comes out
# shorter than the time it ran.
echo "recorder ran ${recorded_for%???????} s"
python3 "$root/bench/sound/silences.py" "$keep.wav" 2 "${SKIP_S:-0}"
