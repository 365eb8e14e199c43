#!/usr/bin/env bash
# Plays the game through a private PulseAudio server whose null sink takes its output, records the sink's
# monitor in real time and counts the stretches of digital silence in the recording (dropouts).
#
#   bench/sound/dropouts.sh [SECONDS] [busy|quiet] [GAME_DLL]
#
# SECONDS of recording (default 40); "busy" (the default) runs one busy loop per core meanwhile. With
# SERVER_RT=1 every thread of the sound server runs at real-time priority (chrt), as PipeWire's data
# thread does on a desktop; otherwise only its I/O thread does, as PulseAudio's. Needs
# Debian's pulseaudio, pulseaudio-utils, libasound2-plugins and xvfb; builds nothing (build the game in
# Release first: dotnet build -c Release src/Desktop). Leaves the recording and the game's output in
# ${TMPDIR:-/tmp}/brindlecove-dropouts.wav and .log.
set -euo pipefail
seconds=${1:-40}
load=${2:-busy}
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${3:-$root/src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll}
work=$(mktemp -d)
keep=${TMPDIR:-/tmp}/brindlecove-dropouts
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  cp "$work/game.log" "$keep.log" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

export HOME=$work/home XDG_RUNTIME_DIR=$work/run
mkdir -p "$HOME" "$XDG_RUNTIME_DIR" "$work/save"
chmod 700 "$XDG_RUNTIME_DIR"
export PULSE_SERVER=unix:$XDG_RUNTIME_DIR/pulse-native
printf 'pcm.!default { type pulse }\nctl.!default { type pulse }\n' > "$HOME/.asoundrc"
server_rt=()
if [ "${SERVER_RT:-0}" = 1 ]; then server_rt=(chrt -r 20); fi
"${server_rt[@]}" pulseaudio -n --daemonize=no --realtime=yes --high-priority=yes --exit-idle-time=-1 --disable-shm=yes \
  -L "module-null-sink sink_name=nul rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$XDG_RUNTIME_DIR/pulse-native auth-anonymous=1" >"$work/pulse.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink nul

parecord --device=nul.monitor --file-format=wav --rate=44100 --channels=2 --format=s16le "$work/rec.wav" &
pids+=($!)
if [ "$load" = busy ]; then
  for _ in $(seq "$(nproc)"); do (while :; do :; done) & pids+=($!); done
fi

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores, load: $load"
# The game quits on SIGTERM as on the window's close; 16 s more cover its start and the first 10 s after
# its first sound, while the music may still be being made, which are not counted.
timeout -s TERM "$((seconds + 16))" xvfb-run -a -s '-screen 0 1280x800x24' \
  dotnet "$game" --save-dir "$work/save" --autoplay >"$work/game.log" 2>&1 || true
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
grep -E "Audio" "$work/game.log" "$work/save"/*.log 2>/dev/null | sed 's/^/  /' | head -6 || true
kill "${pids[1]}" 2>/dev/null || true
sleep 0.5
cp "$work/rec.wav" "$keep.wav"
python3 "$root/bench/sound/silences.py" "$keep.wav" 2 10
