#!/usr/bin/env bash
# How soon an effect is heard: opens the game's sound device through a private PulseAudio server (as
# dropouts.sh does), posts an effect every 0.6 s with the music at volume 0, and times each effect's first
# samples arriving at a reader of the sink's monitor against its post, on the same monotonic clock.
#
#   bench/sound/latency.sh [COUNT] [busy|quiet]
#
# COUNT effects (default 40); "busy" runs one busy loop per core meanwhile. The reader runs at real-time
# priority with a 1 ms buffer so that it times arrivals, not its own waits; an arrival is at most one of
# the sink's blocks (about 5 ms) after the sink took the samples from the game's stream, so the times are
# an upper bound. Builds nothing (dotnet build -c Release bench/Brindlecove.Benchmarks first).
set -euo pipefail
count=${1:-40}
load=${2:-quiet}
root=$(cd "$(dirname "$0")/../.." && pwd)
probe=$root/bench/Brindlecove.Benchmarks/bin/Release/net10.0/Brindlecove.Benchmarks.dll
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
. "$root/bench/sound/server.sh"

parec --device=nul.monitor --raw --format=s16le --rate=44100 --channels=2 --latency-msec=1 \
  | chrt -r 10 python3 "$root/bench/sound/onsets.py" listen >"$work/onsets.txt" &
pids+=($!)
if [ "$load" = busy ]; then busy_loops; fi
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores, load: $load"
(sleep 5; pactl list sink-inputs | grep -E 'Buffer Latency|Sink Latency' | sed 's/^\s*/  /' >"$work/inputs.txt") &
pids+=($!)
dotnet "$probe" --effect-latency "$count" >"$work/posts.txt"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
cat "$work/inputs.txt"
python3 "$root/bench/sound/onsets.py" match "$work/posts.txt" "$work/onsets.txt"
