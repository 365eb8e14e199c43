#!/bin/bash
# The cost of a drawn frame against the floor: the game's window (autoplay, seed 1, 1280x800, a fresh save
# each run) and bench/BareFrame (a lit floor, 41 cube meshes, 20 labels, no MSAA, the same size and 60 fps
# cap), run in turn A B A B under the display in $DISPLAY. Each side runs $short and then $long frames; the
# difference of the two runs' CPU time (user + system, every thread, as the system accounts the finished
# process) and wall time over the frames between them leaves start-up and quit out. Prints, for each side,
# the median CPU ms per drawn frame and fps over the rounds, and the median of the round-by-round ratios.
# Extra arguments go to the game. From the repository root:
#   dotnet build -c Release src/Desktop && dotnet build -c Release bench/BareFrame && xvfb-run -a -s '-screen 0 1920x1080x24' bench/framecost.sh 5
set -u
rounds=${1:-5}
quality=${2:-High}
shift 2 || shift || true
short=60
long=600
game=src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll
bare=bench/BareFrame/bin/Release/net10.0/Brindlecove.BareFrame.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Prints "wall cpu" in seconds for one run.
run() {
  /usr/bin/time -f '%e %U %S' -o "$work/time" dotnet "$@" > /dev/null 2>&1 || echo "exit code $? for $*" >&2
  awk '{ printf "%.3f %.3f\n", $1, $2 + $3 }' "$work/time"
}
game_run() {
  rm -rf "$work/save"
  mkdir -p "$work/save"
  printf '{"version": 1, "values": {"display.quality": {"type": "string", "value": "%s"}}}\n' "$quality" > "$work/save/settings.json"
  run "$game" --autoplay --seed 1 --window 1280x800 --save-dir "$work/save" --frames "$1" "${@:2}"
}
game_run "$short" "$@" > /dev/null
run "$bare" --frames "$short" > /dev/null
: > "$work/rounds"
for _ in $(seq "$rounds"); do
  read -r gsw gsc < <(game_run "$short" "$@")
  read -r bsw bsc < <(run "$bare" --frames "$short")
  read -r glw glc < <(game_run "$long" "$@")
  read -r blw blc < <(run "$bare" --frames "$long")
  echo "$gsw $gsc $glw $glc $bsw $bsc $blw $blc" | awk -v n=$((long - short)) '{
    printf "%.3f %.2f %.3f %.2f\n", ($4 - $2) * 1000 / n, n / ($3 - $1), ($8 - $6) * 1000 / n, n / ($7 - $5) }' >> "$work/rounds"
done
stats() {
  sort -n | awk -v name="$1" -v unit="$2" '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%-34s n=%d median %.2f%s (min %.2f, max %.2f)\n", name, NR, m, unit, v[1], v[NR] }'
}
awk '{ print $1 }' "$work/rounds" | stats "game, CPU per drawn frame" " ms"
awk '{ print $3 }' "$work/rounds" | stats "bare loop, CPU per drawn frame" " ms"
awk '{ printf "%.4f\n", $1 / $3 }' "$work/rounds" | stats "game / bare CPU, round by round" ""
awk '{ print $2 }' "$work/rounds" | stats "game, frames a second" ""
awk '{ print $4 }' "$work/rounds" | stats "bare loop, frames a second" ""
echo "quality $quality; load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
