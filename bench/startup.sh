#!/bin/bash
# Start-up against the floor: the whole process of the game to its first drawn frame (`--frames 1`: one
# frame, then the quit flush and the window closing) and of bench/BareWindow (a plain raylib window of the
# same size, no config flags, one cleared frame, closed), run in turn A B A B under the display in $DISPLAY,
# after one warm-up run of each. Each run's wall time and CPU time (user + system, every thread, as the
# system accounts the finished process) are taken around the process alone. Prints each side's median
# (min - max) and the median of the pair-by-pair ratios, for CPU and wall.
#   build:   the Release builds, started as `dotnet X.dll`:
#            dotnet build -c Release src/Desktop && dotnet build -c Release bench/BareWindow && xvfb-run -a -s '-screen 0 1920x1080x24' bench/startup.sh 20
#   package: what a player starts, the Linux package's executable, against the bare window published the same
#            way (self-contained, one file):
#            tools/Packaging/package.sh linux-x64 && dotnet publish -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true -o bench/BareWindow/bin/publish bench/BareWindow && xvfb-run -a -s '-screen 0 1920x1080x24' bench/startup.sh 20 package
set -u
pairs=${1:-20}
kind=${2:-build}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
save="$work/save"
mkdir -p "$save"
case "$kind" in
  build)
    game=(dotnet src/Desktop/bin/Release/net10.0/Brindlecove.Desktop.dll)
    bare=(dotnet bench/BareWindow/bin/Release/net10.0/Brindlecove.BareWindow.dll)
    ;;
  package)
    archive=$(ls "${BRINDLECOVE_DIST:-dist}"/brindlecove-*-linux-x64.tar.gz 2> /dev/null | head -n 1)
    if [ -z "$archive" ]; then
      echo "no ${BRINDLECOVE_DIST:-dist}/brindlecove-*-linux-x64.tar.gz: run tools/Packaging/package.sh linux-x64 first" >&2
      exit 2
    fi
    tar -C "$work" -xzf "$archive"
    game=("$(ls -d "$work"/brindlecove-*-linux-x64)/brindlecove")
    bare=(bench/BareWindow/bin/publish/Brindlecove.BareWindow)
    ;;
  *)
    echo "usage: bench/startup.sh [PAIRS] [build|package]" >&2
    exit 2
    ;;
esac
# Prints "wall_ms cpu_ms" for one run: the clock and the child's own accounting, read around it alone.
run() {
  python3 -c '
import os, resource, subprocess, sys, time
start = time.monotonic()
child = subprocess.Popen(sys.argv[1:], stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
_, status, usage = os.wait4(child.pid, 0)
wall = time.monotonic() - start
code = os.waitstatus_to_exitcode(status)
if code != 0:
    print(f"exit code {code} for {sys.argv[1:]}", file=sys.stderr)
print(f"{wall * 1000:.1f} {(usage.ru_utime + usage.ru_stime) * 1000:.1f}")
' "$@"
}
run "${game[@]}" --frames 1 --save-dir "$save" > /dev/null
run "${bare[@]}" > /dev/null
: > "$work/pairs"
for _ in $(seq "$pairs"); do
  read -r gw gc < <(run "${game[@]}" --frames 1 --save-dir "$save")
  read -r bw bc < <(run "${bare[@]}")
  echo "$gw $gc $bw $bc" >> "$work/pairs"
done
stats() {
  sort -n | awk -v name="$1" -v unit="$2" '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%-32s n=%d median %.2f%s (min %.2f, max %.2f)\n", name, NR, m, unit, v[1], v[NR] }'
}
awk '{ print $2 }' "$work/pairs" | stats "game CPU, first drawn frame" " ms"
awk '{ print $4 }' "$work/pairs" | stats "bare window CPU" " ms"
awk '{ printf "%.4f\n", $2 / $4 }' "$work/pairs" | stats "game / bare CPU, pair by pair" ""
awk '{ print $1 }' "$work/pairs" | stats "game wall, first drawn frame" " ms"
awk '{ print $3 }' "$work/pairs" | stats "bare window wall" " ms"
awk '{ printf "%.4f\n", $1 / $3 }' "$work/pairs" | stats "game / bare wall, pair by pair" ""
echo "$kind; load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
