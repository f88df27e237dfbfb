#!/usr/bin/env python3
"""Writes the game's music as standard MIDI files (Python standard library only).

    compose.py OUT_DIR

writes MainTheme.mid, GlimmerfirMusic.mid (each the loop three times over, so that music.sh can cut the
middle one with its real lead-in and tail) and IntroMusic.mid (once, with a ringing end).

Instruments (General MIDI, 0-based): music box 10 for the tune, harp 46 for bass and broken chords, warm
pad 89 held very softly underneath. Both loops run at 100 beats a minute, so one beat is 26460 samples at
44.1 kHz and every loop is a whole number of 64-sample blocks.

MainTheme: the chorus of the 1857 sleigh-ride song (public domain), slowed down, in C.
GlimmerfirMusic: an original waltz in F in three sections (tune, middle tune, tune with a flowing
accompaniment). IntroMusic: an original six-second bell flourish in C.
"""
import os, struct, sys

PPQ = 480
TEMPO_US = 600000  # 100 beats a minute
BOX, HARP, PAD = 9, 45, 88

NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def n(name):
    """'C5' -> 72, 'Bb4' -> 70, 'F#3' -> 54."""
    p = NOTE[name[0]]
    rest = name[1:]
    if rest[0] == "b":
        p -= 1; rest = rest[1:]
    elif rest[0] == "#":
        p += 1; rest = rest[1:]
    return 12 * (int(rest) + 1) + p


CHORDS = {"C": ("C", "E", "G"), "F": ("F", "A", "C"), "G": ("G", "B", "D"), "G7": ("G", "B", "F"),
          "Bb": ("Bb", "D", "F"), "Dm": ("D", "F", "A"), "Gm": ("G", "Bb", "D"), "C7": ("C", "E", "Bb"),
          "Am": ("A", "C", "E")}


def chord_notes(sym, octave):
    root, *others = CHORDS[sym]
    base = n(root + str(octave))
    out = [base]
    for o in others:
        p = n(o + str(octave))
        while p <= base:
            p += 12
        out.append(p)
    return out


class Song:
    def __init__(self):
        self.events = []  # (tick, order, bytes)

    def note(self, ch, pitch, start_beats, len_beats, vel):
        t0 = round(start_beats * PPQ)
        t1 = round((start_beats + len_beats) * PPQ) - 1
        self.events.append((t0, 1, bytes([0x90 | ch, pitch, vel])))
        self.events.append((t1, 0, bytes([0x80 | ch, pitch, 0])))

    def write(self, path, end_beats):
        head = [(0, -1, bytes([0xFF, 0x51, 3]) + TEMPO_US.to_bytes(3, "big"))]
        for ch, prog in ((0, BOX), (1, HARP), (2, PAD)):
            head.append((0, -1, bytes([0xC0 | ch, prog])))
        head.append((0, -1, bytes([0xB0 | 2, 7, 70])))  # pad channel volume
        head.append((0, -1, bytes([0xB0 | 1, 7, 100])))
        head.append((0, -1, bytes([0xB0 | 0, 7, 110])))
        evs = sorted(head + self.events, key=lambda e: (e[0], e[1]))
        evs.append((round(end_beats * PPQ), 2, bytes([0xFF, 0x2F, 0])))
        data, last = bytearray(), 0
        for t, _, b in evs:
            d = t - last
            last = t
            vlq = [d & 0x7F]
            d >>= 7
            while d:
                vlq.append(0x80 | (d & 0x7F)); d >>= 7
            data += bytes(reversed(vlq)) + b
        with open(path, "wb") as f:
            f.write(b"MThd" + struct.pack(">IHHH", 6, 0, 1, PPQ))
            f.write(b"MTrk" + struct.pack(">I", len(data)) + data)


def arrange(song, offset, melody, chords, beats_per_bar, style):
    """melody: list of (note or None, beats); chords: one symbol a bar."""
    t = offset
    for i, (p, d) in enumerate(melody):
        if p is not None:
            accent = 8 if abs((t - offset) % beats_per_bar) < 1e-6 else 0
            song.note(0, n(p), t, d * 0.98, 62 + accent)
        t += d
    for bar, sym in enumerate(chords):
        b0 = offset + bar * beats_per_bar
        lo = chord_notes(sym, 3)
        mid = chord_notes(sym, 4)
        song.note(2, mid[0], b0, beats_per_bar, 38)
        song.note(2, mid[1], b0, beats_per_bar, 34)
        song.note(2, mid[2], b0, beats_per_bar, 34)
        if style == "waltz":  # bass on 1, chord on 2 and 3
            song.note(1, lo[0] - 12, b0, 1, 52)
            for k in (1, 2):
                for j, p in enumerate(mid):
                    song.note(1, p, b0 + k + 0.02 * j, 0.9, 34)
        elif style == "waltz-flowing":  # bass on 1, the chord broken in quavers across the bar
            song.note(1, lo[0] - 12, b0, 3, 48)
            for k, p in enumerate([mid[0], mid[1], mid[2], mid[0] + 12, mid[2], mid[1]]):
                song.note(1, p, b0 + 0.5 * k, 0.5, 30 if k % 2 else 34)
        else:  # bass on 1 and 3, broken chord in quavers
            song.note(1, lo[0] - 12, b0, 2, 50)
            song.note(1, lo[2] - 12, b0 + 2, 2, 44)
            pattern = [mid[0], mid[1], mid[2], mid[1] + 0, mid[0] + 12, mid[2], mid[1], mid[2]]
            for k, p in enumerate(pattern):
                song.note(1, p, b0 + 0.5 * k, 0.5, 30 if k % 2 else 36)


Q, H, W, DQ, E = 1, 2, 4, 1.5, 0.5

MAIN_MELODY = [
    ("E5", Q), ("E5", Q), ("E5", H),
    ("E5", Q), ("E5", Q), ("E5", H),
    ("E5", Q), ("G5", Q), ("C5", DQ), ("D5", E),
    ("E5", W),
    ("F5", Q), ("F5", Q), ("F5", DQ), ("F5", E),
    ("F5", Q), ("E5", Q), ("E5", DQ), ("E5", E),
    ("E5", Q), ("D5", Q), ("D5", Q), ("E5", Q),
    ("D5", H), ("G5", H),
    ("E5", Q), ("E5", Q), ("E5", H),
    ("E5", Q), ("E5", Q), ("E5", H),
    ("E5", Q), ("G5", Q), ("C5", DQ), ("D5", E),
    ("E5", W),
    ("F5", Q), ("F5", Q), ("F5", DQ), ("F5", E),
    ("F5", Q), ("E5", Q), ("E5", DQ), ("E5", E),
    ("G5", Q), ("G5", Q), ("F5", Q), ("D5", Q),
    ("C5", W),
]
MAIN_CHORDS = ["C", "C", "C", "C", "F", "C", "G", "G", "C", "C", "C", "C", "F", "C", "G7", "C"]

FIR_MELODY = [
    ("A4", 1), ("C5", 1), ("F5", 1),
    ("E5", 1.5), ("D5", 0.5), ("C5", 1),
    ("D5", 1), ("Bb4", 1), ("D5", 1),
    ("C5", 3),
    ("D5", 1), ("E5", 1), ("F5", 1),
    ("G5", 1.5), ("F5", 0.5), ("D5", 1),
    ("E5", 1), ("G5", 1), ("C5", 1),
    ("C5", 2), ("G4", 1),
    ("A4", 1), ("C5", 1), ("F5", 1),
    ("A5", 1.5), ("G5", 0.5), ("F5", 1),
    ("F5", 1), ("D5", 1), ("Bb4", 1),
    ("G4", 1), ("Bb4", 1), ("D5", 1),
    ("C5", 2), ("A4", 1),
    ("G4", 1), ("C5", 1), ("E5", 1),
    ("F5", 3),
    ("A4", 1), ("G4", 1), ("E4", 1),
]
FIR_CHORDS = ["F", "F", "Bb", "F", "Dm", "Gm", "C", "C", "F", "F", "Bb", "Gm", "F", "C", "F", "C7"]

# The waltz's middle section: a new tune over the subdominant and the relative minor, ending on C7 so that
# the first tune comes back.
FIR_MIDDLE_MELODY = [
    ("F5", 2), ("D5", 1),
    ("Bb4", 2), ("D5", 1),
    ("C5", 2), ("A4", 1),
    ("F4", 2), ("A4", 1),
    ("Bb4", 1), ("C5", 1), ("D5", 1),
    ("E5", 1), ("F5", 1), ("G5", 1),
    ("A5", 2), ("F5", 1),
    ("C5", 3),
    ("D5", 2), ("F5", 1),
    ("A5", 2), ("F5", 1),
    ("G5", 1), ("F5", 1), ("D5", 1),
    ("Bb4", 2), ("D5", 1),
    ("F5", 1), ("D5", 1), ("Bb4", 1),
    ("C5", 1), ("E5", 1), ("G5", 1),
    ("F5", 2), ("A4", 1),
    ("G4", 1), ("Bb4", 1), ("E5", 1),
]
FIR_MIDDLE_CHORDS = ["Bb", "Bb", "F", "F", "Gm", "C", "F", "F", "Dm", "Dm", "Gm", "Gm", "Bb", "C", "F", "C7"]

# Three sections, so that a ten-minute play hears the loop about seven times, not twenty: the tune, the
# middle tune, and the tune again over a flowing accompaniment.
FIR_SECTIONS = [
    (FIR_MELODY, FIR_CHORDS, "waltz"),
    (FIR_MIDDLE_MELODY, FIR_MIDDLE_CHORDS, "waltz"),
    (FIR_MELODY, FIR_CHORDS, "waltz-flowing"),
]


def loop(path, sections, bpb, reps=3):
    """sections: (melody, chords, style) played one after another; the whole is the loop."""
    for melody, chords, _ in sections:
        assert sum(d for _, d in melody) == len(chords) * bpb, (path, melody[0])
    beats = sum(len(chords) * bpb for _, chords, _ in sections)
    s = Song()
    for r in range(reps):
        t = r * beats
        for melody, chords, style in sections:
            arrange(s, t, melody, chords, bpb, style)
            t += len(chords) * bpb
    s.write(path, reps * beats)
    return beats


def intro(path):
    s = Song()
    for i, p in enumerate(["C5", "E5", "G5", "C6", "E6"]):
        s.note(0, n(p), i * 0.5, 1.5, 60 + 3 * i)
    for p in ["G5", "E5", "C6"]:
        s.note(0, n(p), 3.0, 3.0, 58)
    for j, p in enumerate(chord_notes("C", 3)):
        s.note(1, p, 3.0 + 0.06 * j, 3.0, 46)
    s.note(1, n("C2"), 0, 3, 46)
    for p in chord_notes("C", 4):
        s.note(2, p, 0, 6, 34)
    s.write(path, 10)


if __name__ == "__main__":
    out = sys.argv[1]
    os.makedirs(out, exist_ok=True)
    print("MainTheme", loop(os.path.join(out, "MainTheme.mid"), [(MAIN_MELODY, MAIN_CHORDS, "broken")], 4))
    print("GlimmerfirMusic", loop(os.path.join(out, "GlimmerfirMusic.mid"), FIR_SECTIONS, 3))
    intro(os.path.join(out, "IntroMusic.mid"))
