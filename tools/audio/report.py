#!/usr/bin/env python3
"""Measures every committed clip and writes tools/audio/REPORT.md.

Per file: duration, integrated loudness (LUFS), true peak (dBFS); for voice lines also the speech time
(silence trimmed at both ends), the word count from content/Localised/VO/lines.tsv and words per minute.
Flags what is outside the targets. Needs ffmpeg and sox (see lib.sh). Standard library only.
"""
import os, re, subprocess, sys

AUDIO = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(AUDIO))
CONTENT = os.path.join(ROOT, "content")


def ebur128(path):
    # Clips shorter than the 0.4 s gating block are padded with silence to 1 s, so that their loudness is
    # that of a window holding the whole sound (close to the momentary maximum) instead of "-70".
    out = subprocess.run(["ffmpeg", "-nostdin", "-hide_banner", "-i", path, "-af", "apad=whole_dur=1,ebur128=peak=true",
                          "-f", "null", "-"], capture_output=True, text=True).stderr
    summary = out[out.rfind("Summary:"):]
    i = float(re.search(r"I:\s+(-?[\d.]+|-inf)", summary).group(1))
    tp = re.search(r"Peak:\s+(-?[\d.]+|-inf)", summary).group(1)
    return i, float(tp)


def duration(path, trim=False):
    args = ["sox", path, "-n"]
    if trim:
        args += ["silence", "1", "0.01", "0.2%", "reverse", "silence", "1", "0.01", "0.2%", "reverse"]
    out = subprocess.run(args + ["stat"], capture_output=True, text=True).stderr
    return float(re.search(r"Length \(seconds\):\s+([\d.]+)", out).group(1))


def words(text):
    return len([w for w in text.split() if re.search(r"[A-Za-z]", w)])


def main():
    rows = []
    with open(os.path.join(CONTENT, "Localised/VO/lines.tsv"), encoding="utf-8") as f:
        next(f)
        for line in f:
            path, speaker, text = line.rstrip("\n").split("\t")
            rows.append((path, speaker, text))

    out = ["# Audio report", "",
           "Written by `tools/audio/report.py` after generation. Targets: voice about -16 LUFS, music about",
           "-20 LUFS, true peak below -1 dBFS everywhere, effects under 0.8 s, narrator 130-150 words a",
           "minute (flagged outside 120-155) on lines of four words or more (shorter lines are exclamations;",
           "lines of long words are allowed to run a little slower). `!` marks a miss.", ""]
    misses = 0

    out += ["## Voice", "", "| Clip | Speaker | s | speech s | words | wpm | LUFS | TP dBFS | |",
            "|---|---|---|---|---|---|---|---|---|"]
    for path, speaker, text in rows:
        f = os.path.join(CONTENT, path + ".ogg")
        if not os.path.exists(f):
            out.append(f"| {path} | {speaker} | missing | | | | | | ! |"); misses += 1; continue
        d, s = duration(f), duration(f, trim=True)
        i, tp = ebur128(f)
        n = words(text)
        wpm = 60 * n / s if s > 0 else 0
        bad = tp > -1 or abs(i + 16) > 1.5 or (speaker == "Narrator" and n >= 4 and not 120 <= wpm <= 155)
        misses += bad
        out.append(f"| {path.split('/VO/')[1]} | {speaker} | {d:.2f} | {s:.2f} | {n} | {wpm:.0f} | {i:.1f} | {tp:.1f} | {'!' if bad else ''} |")

    for title, folder, target in (("Effects", "Audio/SFX", None), ("Music", "Audio/Music", -20)):
        out += ["", f"## {title}", "", "| Clip | s | LUFS | TP dBFS | |", "|---|---|---|---|---|"]
        for dirpath, _, files in sorted(os.walk(os.path.join(CONTENT, folder))):
            for name in sorted(files):
                if not name.endswith(".ogg"):
                    continue
                f = os.path.join(dirpath, name)
                d = duration(f)
                i, tp = ebur128(f)
                bad = tp > -1 or (target is None and d >= 0.8) or (target is not None and abs(i - target) > 1.5)
                misses += bad
                out.append(f"| {os.path.relpath(f, CONTENT)[:-4]} | {d:.2f} | {i:.1f} | {tp:.1f} | {'!' if bad else ''} |")

    out += ["", f"Misses: {misses}", ""]
    with open(os.path.join(AUDIO, "REPORT.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(out))
    print(f"report: {misses} misses")


if __name__ == "__main__":
    sys.exit(main())
