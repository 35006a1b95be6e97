#!/usr/bin/env python3
"""Writes the game's short sounds to src/Kinet.Game/Resources/Sound/ as 16-bit mono WAV files.

Every sound is synthesised from tones and seeded noise, so running the script again gives the same
files. Usage: python3 tools/make-sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Kinet.Game", "Resources", "Sound")


def seconds(t):
    return int(t * RATE)


def noise(n, seed):
    rng = random.Random(seed)
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def lowpass(samples, cutoff):
    """One-pole low-pass; cutoff in Hz, or a function of the sample index."""
    out, y = [], 0.0
    for i, x in enumerate(samples):
        c = cutoff(i) if callable(cutoff) else cutoff
        a = 1.0 - math.exp(-2.0 * math.pi * c / RATE)
        y += a * (x - y)
        out.append(y)
    return out


def env(n, attack, decay_rate):
    """Quick linear attack, then exponential decay (per second)."""
    a = max(1, seconds(attack))
    return [(i / a if i < a else math.exp(-decay_rate * (i - a) / RATE)) for i in range(n)]


def tone(n, freq, phase=0.0):
    """A sine; freq in Hz or a function of time in seconds."""
    out, p = [], phase
    for i in range(n):
        f = freq(i / RATE) if callable(freq) else freq
        p += 2.0 * math.pi * f / RATE
        out.append(math.sin(p))
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    return [sum(p[i] for p in parts if i < len(p)) for i in range(n)]


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def gain(a, k):
    return [x * k for x in a]


def pad(a, start):
    return [0.0] * seconds(start) + a


def fade_ends(a, ms=4):
    k = max(1, int(RATE * ms / 1000))
    a = list(a)
    for i in range(min(k, len(a))):
        a[i] *= i / k
        a[-1 - i] *= i / k
    return a


def normalise(a, peak=0.85):
    m = max(1e-9, max(abs(x) for x in a))
    return [x * peak / m for x in a]


def write(name, samples, peak=0.85):
    samples = normalise(fade_ends(samples), peak)
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, x)) * 32767)) for x in samples))
    print(f"{path}: {len(samples) / RATE:.2f} s")


def thump(length, f0, f1, decay):
    n = seconds(length)
    return mul(tone(n, lambda t: f1 + (f0 - f1) * math.exp(-t * 30.0)), env(n, 0.002, decay))


def hit():
    n = seconds(0.2)
    crack = mul(lowpass(noise(n, 1), 3500), env(n, 0.001, 45))
    return mix(gain(thump(0.2, 180, 70, 22), 0.9), gain(crack, 0.7))


def punch():
    n = seconds(0.25)
    swish = mul(lowpass(noise(n, 2), lambda i: 600 + 2400 * i / n), env(n, 0.06, 30))
    return mix(gain(swish, 0.35), pad(gain(thump(0.18, 150, 55, 25), 1.0), 0.06))


def knockdown():
    n = seconds(0.6)
    rumble = mul(lowpass(noise(n, 3), 400), env(n, 0.004, 9))
    return mix(thump(0.5, 120, 40, 9), gain(rumble, 0.8), pad(gain(thump(0.2, 140, 60, 20), 0.5), 0.14))


def whoosh():
    n = seconds(0.5)
    shape = [math.sin(math.pi * i / n) ** 2 for i in range(n)]
    return mul(lowpass(noise(n, 4), lambda i: 300 + 3000 * math.sin(math.pi * i / n)), shape)


def shot():
    n = seconds(0.32)
    bang = mul(lowpass(noise(n, 5), 5000), env(n, 0.0005, 28))
    return mix(bang, gain(thump(0.3, 220, 60, 18), 0.7))


def cannon():
    n = seconds(1.0)
    boom = mul(lowpass(noise(n, 6), lambda i: 1800 * math.exp(-i / RATE * 6) + 120), env(n, 0.002, 4.5))
    return mix(gain(boom, 1.0), gain(thump(0.9, 90, 32, 4), 0.9))


def break_():
    n = seconds(0.3)
    snaps = mix(*[pad(mul(lowpass(noise(seconds(0.06), 10 + k), 6000), env(seconds(0.06), 0.0005, 70)), 0.03 * k) for k in range(4)])
    return mix(snaps, gain(thump(0.25, 300, 120, 20), 0.4))


def chime(freq, length):
    n = seconds(length)
    return mul(mix(tone(n, freq), gain(tone(n, freq * 2), 0.3), gain(tone(n, freq * 3), 0.12)), env(n, 0.005, 5))


def win():
    notes = [523.25, 659.25, 783.99, 1046.5]
    return mix(*[pad(chime(f, 0.8 if k < 3 else 1.1), 0.11 * k) for k, f in enumerate(notes)])


def lose():
    notes = [392.0, 349.23, 311.13, 261.63]
    return mix(*[pad(mul(chime(f, 0.6), [1.0] * seconds(0.6)), 0.22 * k) for k, f in enumerate(notes)])


def click():
    n = seconds(0.05)
    return mul(mix(tone(n, 1500), gain(lowpass(noise(n, 7), 4000), 0.4)), env(n, 0.0005, 90))


def bgm():
    """A four-bar loop: bass on the beat, a soft arpeggio above, ending where it starts."""
    bar = 2.0
    total = seconds(bar * 2)
    out = [0.0] * total
    roots = [110.0, 87.31, 130.81, 98.0]
    for b, root in enumerate(roots):
        start = b * bar / 2
        for beat in range(2):
            s = seconds(start + beat * 0.5)
            note = mul(tone(seconds(0.45), root), env(seconds(0.45), 0.01, 6))
            for i, x in enumerate(note):
                if s + i < total:
                    out[s + i] += 0.6 * x
        for k, mult in enumerate([2, 3, 4, 3]):
            s = seconds(start + k * 0.25)
            note = mul(tone(seconds(0.3), root * mult), env(seconds(0.3), 0.01, 9))
            for i, x in enumerate(note):
                if s + i < total:
                    out[s + i] += 0.18 * x
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in [("hit", hit), ("punch", punch), ("knockdown", knockdown), ("whoosh", whoosh), ("shot", shot),
                       ("cannon", cannon), ("break", break_), ("win", win), ("lose", lose), ("click", click)]:
        write(name, make())
    write("bgm", bgm(), peak=0.5)


if __name__ == "__main__":
    main()
