#!/usr/bin/env python3
"""Cuts one seamless loop out of a render that plays the loop three times.

    loop.py IN.wav OUT.wav LOOP_FRAMES

IN is 16-bit PCM. The middle repetition [L, 2L) is kept, so it carries the real ring-out of the notes
before it. Its first 20 ms are crossfaded (linearly: the two signals are nearly the same) from the audio
that follows 2L, which is what really comes after the loop's last frame, so the wrap point is continuous.
L must be a whole number of 64-frame blocks (the synthesiser's block size).
"""
import array, sys, wave

src, dst, L = sys.argv[1], sys.argv[2], int(sys.argv[3])
assert L % 64 == 0, "loop length must be a multiple of 64 frames"
with wave.open(src, "rb") as w:
    ch, width, rate = w.getnchannels(), w.getsampwidth(), w.getframerate()
    assert width == 2
    pcm = array.array("h", w.readframes(w.getnframes()))
assert len(pcm) >= (2 * L + rate) * ch, "render too short for three repetitions"
seg = pcm[L * ch:2 * L * ch]
fade = int(0.02 * rate)
for i in range(fade):
    g = i / fade
    for c in range(ch):
        k = i * ch + c
        cont = pcm[(2 * L + i) * ch + c]
        seg[k] = max(-32768, min(32767, round(seg[k] * g + cont * (1 - g))))
with wave.open(dst, "wb") as w:
    w.setnchannels(ch); w.setsampwidth(2); w.setframerate(rate)
    w.writeframes(seg.tobytes())
