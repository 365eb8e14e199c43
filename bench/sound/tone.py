#!/usr/bin/env python3
"""A steady 440 Hz sine tone as a 16-bit stereo WAV at 44,100 Hz, never silent for 2 ms.

Usage: tone.py FILE.wav SECONDS
"""
import array
import math
import sys
import wave


def main():
    path, seconds = sys.argv[1], float(sys.argv[2])
    rate = 44100
    period = [int(round(8000 * math.sin(2 * math.pi * 440 * i / rate))) for i in range(rate)]
    second = array.array("h", (v for v in period for _ in range(2)))
    if sys.byteorder != "little":
        second.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(2)
        w.setsampwidth(2)
        w.setframerate(rate)
        for _ in range(int(math.ceil(seconds))):
            w.writeframes(second.tobytes())
    return 0


if __name__ == "__main__":
    sys.exit(main())
