#!/usr/bin/env python3
"""Stretches of digital silence in a 16-bit WAV recording, between its first and last sound.

Usage: silences.py FILE.wav [MIN_MS] [SKIP_S]   (MIN_MS defaults to 2, SKIP_S to 0)
Prints the length of the sounding part, every silent stretch of MIN_MS or more with its time and length,
and a last line "cuts: N". Silence at the very start (before the game's first sound), in the first
SKIP_S seconds after it (effects alone while the music is still being made) and at the end (after the game
closed) is not a cut.
"""
import array
import sys
import wave


def main():
    path = sys.argv[1]
    min_ms = float(sys.argv[2]) if len(sys.argv) > 2 else 2.0
    skip_s = float(sys.argv[3]) if len(sys.argv) > 3 else 0.0
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            sys.exit("expected 16-bit samples")
        channels, rate = w.getnchannels(), w.getframerate()
        samples = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder != "little":
        samples.byteswap()
    frames = len(samples) // channels
    # A frame is silent when every channel is exactly zero.
    silent = bytearray(frames)
    for c in range(channels):
        chan = samples[c::channels]
        for i, v in enumerate(chan):
            if c == 0:
                silent[i] = 1 if v == 0 else 0
            elif v != 0:
                silent[i] = 0
    first = silent.find(b"\x00")
    last = silent.rfind(b"\x00")
    if first < 0:
        print("no sound at all")
        print("cuts: 0")
        return 1
    min_frames = int(rate * min_ms / 1000)
    cuts = []
    first = silent.find(b"\x00", first + int(skip_s * rate))
    if first < 0:
        first = last
    i = first
    while i <= last:
        j = silent.find(b"\x00", i)
        if j < 0 or j > last:
            break
        if j > i and j - i >= min_frames:
            cuts.append((i, j - i))
        k = silent.find(b"\x01", j)
        if k < 0 or k > last:
            break
        i = k
    print(f"recording {frames / rate:.2f} s")
    print(f"sound from {first / rate:.2f} s to {last / rate:.2f} s ({(last - first) / rate:.1f} s), {rate} Hz, {channels} channel(s)")
    for start, length in cuts:
        print(f"  silent {length * 1000 / rate:.1f} ms at {start / rate:.3f} s")
    print(f"cuts: {len(cuts)}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
