#!/bin/bash
# Start-up: wall time from process start to exit of `--frames 1` (one drawn frame, then the window
# closes and the save is flushed), N runs under the display in $DISPLAY; then the parts on their own:
# the runtime (--help), the GL probe child (--probe-window) and a headless load with one frame.
# Run from the repository root: dotnet build src/Desktop -c Release && xvfb-run -a bench/startup.sh 20
set -u
runs=${1:-20}
dll=src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll
save=$(mktemp -d)
trap 'rm -rf "$save"' EXIT
time_ms() {
  local s e
  s=$(date +%s%N)
  dotnet "$dll" "$@" > /dev/null 2>&1 || echo "exit code $? for $*" >&2
  e=$(date +%s%N)
  echo $(( (e - s) / 1000000 ))
}
summary() {
  sort -n | awk -v name="$1" '{ v[NR] = $1 } END { printf "%-22s n=%d median %d ms (min %d, max %d)\n", name, NR, v[int((NR + 1) / 2)], v[1], v[NR] }'
}
for _ in $(seq "$runs"); do time_ms --frames 1 --save-dir "$save"; done | summary "window, --frames 1"
for _ in $(seq "$runs"); do time_ms --help; done | summary "runtime (--help)"
for _ in $(seq "$runs"); do time_ms --probe-window; done | summary "GL probe child"
for _ in $(seq "$runs"); do time_ms --headless --frames 1 --save-dir "$save"; done | summary "headless, one frame"
