#!/bin/bash
# Start-up against the floor: whole-process wall time of the game to its first drawn frame (`--frames 1`:
# one frame, then the quit flush and the window closing) and of bench/BareWindow (the same window, size,
# flags and MSAA, one cleared frame, closed), run in turn A B A B under the display in $DISPLAY, after one
# warm-up run of each. Prints each side's median (min - max) and the median of the pair-by-pair ratios.
# From the repository root:
#   dotnet build -c Release src/Desktop && dotnet build -c Release bench/BareWindow && xvfb-run -a -s '-screen 0 1920x1080x24' bench/startup.sh 20
set -u
pairs=${1:-20}
game=src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll
bare=bench/BareWindow/bin/Release/net10.0/Brindlecove.BareWindow.dll
save=$(mktemp -d)
trap 'rm -rf "$save"' EXIT
run_ms() {
  local s e
  s=$(date +%s%N)
  dotnet "$@" > /dev/null 2>&1 || echo "exit code $? for $*" >&2
  e=$(date +%s%N)
  echo $(( (e - s) / 1000000 ))
}
run_ms "$game" --frames 1 --save-dir "$save" > /dev/null
run_ms "$bare" > /dev/null
: > "$save/pairs"
for _ in $(seq "$pairs"); do
  a=$(run_ms "$game" --frames 1 --save-dir "$save")
  b=$(run_ms "$bare")
  echo "$a $b" >> "$save/pairs"
done
stats() {
  sort -n | awk -v name="$1" -v unit="$2" '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%-28s n=%d median %.2f%s (min %.2f, max %.2f)\n", name, NR, m, unit, v[1], v[NR] }'
}
awk '{ print $1 }' "$save/pairs" | stats "game, first drawn frame" " ms"
awk '{ print $2 }' "$save/pairs" | stats "bare Raylib-cs window" " ms"
awk '{ printf "%.4f\n", $1 / $2 }' "$save/pairs" | stats "game / bare, pair by pair" ""
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
