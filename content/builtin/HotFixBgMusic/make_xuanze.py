#!/usr/bin/env python3
"""Writes xuanze.wav, the update screen's looping music: a soft four-second arpeggio of sine
tones made here from nothing but arithmetic (no samples from anywhere). Run it again to rebuild."""
import math
import struct
import wave

RATE = 16000
BEAT = 0.25  # seconds per note; 16 notes make a 4 s loop
# A pentatonic figure over two chords; frequencies in Hz.
NOTES = [261.63, 329.63, 392.00, 523.25, 392.00, 329.63, 392.00, 440.00,
         220.00, 261.63, 329.63, 440.00, 329.63, 261.63, 293.66, 329.63]
# Whole cycles per half loop keep the bass free of clicks where it changes and where it loops.
BASS = [130.5] * 8 + [110.00] * 8


def sample(t: float) -> float:
    i = int(t / BEAT) % len(NOTES)
    local = t - int(t / BEAT) * BEAT
    # A short attack and release on every note, so no note is cut off with a click.
    envelope = min(1.0, local / 0.01, (BEAT - local) / 0.01) * math.exp(-local * 6.0)
    tone = math.sin(2 * math.pi * NOTES[i] * t) + 0.3 * math.sin(4 * math.pi * NOTES[i] * t)
    bass = 0.5 * math.sin(2 * math.pi * BASS[i] * t)
    return 0.28 * envelope * tone + 0.12 * bass


def main() -> None:
    frames = int(RATE * BEAT * len(NOTES))
    data = bytearray()
    for n in range(frames):
        value = max(-1.0, min(1.0, sample(n / RATE)))
        data += struct.pack("<h", int(value * 32767))
    with wave.open("xuanze.wav", "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(bytes(data))


if __name__ == "__main__":
    main()
