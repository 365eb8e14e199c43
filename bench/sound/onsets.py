#!/usr/bin/env python3
"""Times the effects' onsets at the sound server's sink against their posts.

  onsets.py listen          reads the sink's monitor (raw s16le stereo at 44,100 Hz) from stdin and
                            prints, for every sound after at least 100 ms of digital silence, the
                            monotonic time at which its first samples arrived
  onsets.py match POSTS ONSETS
                            pairs each "posted SECONDS" line of POSTS with the first onset after it and
                            prints each latency, the median and the largest
"""
import array
import os
import statistics
import sys
import time

RATE = 44100


def listen():
    fd = sys.stdin.fileno()
    quiet = RATE  # frames of silence so far; the start counts as long silent
    pending = b""
    while True:
        data = os.read(fd, 4096)
        now = time.monotonic()
        if not data:
            return 0
        data = pending + data
        usable = len(data) - (len(data) % 4)
        pending = data[usable:]
        samples = array.array("h", data[:usable])
        for i in range(0, len(samples), 2):
            if samples[i] == 0 and samples[i + 1] == 0:
                quiet += 1
                continue
            if quiet >= RATE // 10:
                print(f"onset {now:.6f}", flush=True)
            quiet = 0


def match(posts_path, onsets_path):
    posts = [float(line.split()[1]) for line in open(posts_path) if line.startswith("posted ")]
    onsets = [float(line.split()[1]) for line in open(onsets_path) if line.startswith("onset ")]
    late = []
    for posted in posts:
        heard = next((t for t in onsets if t >= posted), None)
        if heard is None or heard - posted > 0.5:
            print(f"  posted at {posted:.3f}: not heard within 0.5 s")
            continue
        late.append((heard - posted) * 1000)
    print("  ms: " + ", ".join(f"{ms:.1f}" for ms in late))
    if late:
        print(f"effects heard: {len(late)} of {len(posts)}; median {statistics.median(late):.1f} ms, largest {max(late):.1f} ms")
    return 0 if late and len(late) == len(posts) else 1


if __name__ == "__main__":
    if len(sys.argv) > 1 and sys.argv[1] == "listen":
        sys.exit(listen())
    if len(sys.argv) > 3 and sys.argv[1] == "match":
        sys.exit(match(sys.argv[2], sys.argv[3]))
    sys.exit(__doc__)
