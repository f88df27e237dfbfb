#!/usr/bin/env python3
"""Measures every committed clip and writes tools/audio/REPORT.md.

Per file: duration, integrated loudness (LUFS), true peak (dBFS); for voice lines also the speech time
(silence trimmed at both ends), the word count from content/Localised/VO/lines.tsv and words per minute.
Then the mix as heard: every music and effect at the volume the game plays it at, against the narrator, with
the effects the code starts together. Flags what is outside the targets. Needs ffmpeg and sox (see lib.sh).
Standard library only.
"""
import math, os, re, subprocess, sys

import measure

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


def channels_and_rate(path):
    out = subprocess.run(["soxi", path], capture_output=True, text=True).stdout
    ch = int(re.search(r"Channels\s*:\s*(\d+)", out).group(1))
    rate = int(re.search(r"Sample Rate\s*:\s*(\d+)", out).group(1))
    return ch, rate


# The format each kind is written in (the content tests check the same).
FORMAT = {"voice": (1, 24000), "effect": (1, 44100), "music": (2, 44100)}


def words(text):
    return len([w for w in text.split() if re.search(r"[A-Za-z]", w)])


# --- The mix as heard ---------------------------------------------------------------------------------
# A clip is heard at its file's loudness plus the volume the game plays it at (read from SoundMix.cs). A mono
# clip comes out of both speakers alike, which a listener hears 3 LU louder than the mono measure (BS.1770
# sums the channels): music is stereo, voices and effects are mono, so the narrator's -16 LUFS file is heard
# at -13 next to a -20 LUFS stereo music. Both channels go through the same pan law in playback, so it cancels.
MIX = os.path.join(ROOT, "src", "Game", "sound", "SoundMix.cs")
SRC = os.path.join(ROOT, "src")
DUAL_MONO = 10 * math.log10(2)

MUSIC_UNDER = (6, 8)      # LU the music sits under the narrator
EFFECT_UNDER = (3, 8)     # LU an effect sits under the narrator
STACK_UNDER = 0           # sounds played together: no louder than the narrator


def mix_constants():
    text = open(MIX, encoding="utf-8").read()
    floats = {n: float(v) for n, v in re.findall(r"const float (\w+) = ([\d.]+)f;", text)}
    music = [(path, floats[name + "_VOLUME"]) for name, path in re.findall(r'const string (\w+) = "(Audio/Music/[^"]+)";', text)]
    return floats["VOICE"], floats["EFFECTS"], music


def stacks():
    """Effects started together: runs of consecutive source lines that each start one effect by name. A name is
    looked up in the effect folders the code names, nearest first (its own folder, then the ones above it)."""
    folders_in = {}
    for dirpath, _, files in os.walk(SRC):
        if os.sep + "obj" in dirpath or os.sep + "bin" in dirpath:
            continue
        text = "".join(open(os.path.join(dirpath, f), encoding="utf-8").read() for f in files if f.endswith(".cs"))
        folders_in[dirpath] = sorted(set(re.findall(r'"(Audio/SFX/[^"]*/)"', text)))
    everywhere = sorted({x for v in folders_in.values() for x in v})
    found = []
    for dirpath in sorted(folders_in):
        near, d = [], dirpath
        while d.startswith(SRC):
            near += folders_in.get(d, [])
            d = os.path.dirname(d)
        folders = near + [x for x in everywhere if x not in near]
        for name in sorted(f for f in os.listdir(dirpath) if f.endswith(".cs")):
            f = os.path.join(dirpath, name)
            run = []
            for line in open(f, encoding="utf-8").read().splitlines() + [""]:
                m = re.search(r'Play\w*\(\s*"(Snd\w+)"', line)
                if m:
                    run.append(m.group(1)); continue
                if len(run) > 1:
                    paths = [resolve(n, folders) for n in run]
                    if all(paths) and paths not in [s for s, _ in found]:
                        found.append((paths, os.path.relpath(f, ROOT)))
                run = []
    return found


def resolve(name, folders):
    for folder in folders:
        if os.path.exists(os.path.join(CONTENT, folder + name + ".ogg")):
            return folder + name
    return None


def loudness_of_mix(paths, gain_db):
    """Loudness of clips started at the same moment, mono, in a 1 s window, as heard from both speakers."""
    args = ["ffmpeg", "-nostdin", "-hide_banner"]
    for p in paths:
        args += ["-i", os.path.join(CONTENT, p + ".ogg")]
    graph = "".join(f"[{i}]" for i in range(len(paths))) + f"amix=inputs={len(paths)}:normalize=0:duration=longest,"
    graph += f"volume={gain_db:.2f}dB,apad=whole_dur=1,ebur128=peak=true:dualmono=true"
    out = subprocess.run(args + ["-filter_complex", graph, "-f", "null", "-"], capture_output=True, text=True).stderr
    return float(re.search(r"I:\s+(-?[\d.]+)", out[out.rfind("Summary:"):]).group(1))


def db(volume):
    return 20 * math.log10(volume) if volume > 0 else float("-inf")


def as_heard(rows):
    voice, effects, music = mix_constants()
    narrator = sorted(ebur128(os.path.join(CONTENT, p + ".ogg"))[0] for p, sp, _ in rows
                      if sp == "Narrator" and os.path.exists(os.path.join(CONTENT, p + ".ogg")))
    ref = narrator[len(narrator) // 2] + DUAL_MONO + db(voice)
    out = ["", "## As heard", "",
           f"Volumes from `src/Game/sound/SoundMix.cs`: voice {voice:g}, effects {effects:g}, music as listed. As heard =",
           "file loudness + 20·log10(volume), + 3.0 LU for a mono clip (it plays from both speakers). The narrator",
           f"(median line) is heard at {ref:.1f} LUFS. Rules: music {MUSIC_UNDER[0]}-{MUSIC_UNDER[1]} LU under the narrator, every effect",
           f"{EFFECT_UNDER[0]}-{EFFECT_UNDER[1]} LU under it (1 s window), effects started together no louder than the narrator.",
           "Effects sound over the music, which sits lower still.", "",
           "| Sound | volume | file LUFS | heard LUFS | under narrator LU | |", "|---|---|---|---|---|---|"]
    misses = 0

    def row(name, volume, file_lufs, heard, band):
        nonlocal misses
        under = ref - heard
        bad = not (band[0] <= under <= band[1])
        misses += bad
        out.append(f"| {name} | {volume:g} | {file_lufs if isinstance(file_lufs, str) else f'{file_lufs:.1f}'} | {heard:.1f} | {under:.1f} | {'!' if bad else ''} |")

    out.append(f"| narrator (median of {len(narrator)} lines) | {voice:g} | {narrator[len(narrator) // 2]:.1f} | {ref:.1f} | 0.0 | |")
    for path, volume in music:
        i, _ = ebur128(os.path.join(CONTENT, path + ".ogg"))
        row(path, volume, i, i + db(volume), MUSIC_UNDER)
    for dirpath, _, files in sorted(os.walk(os.path.join(CONTENT, "Audio/SFX"))):
        for name in sorted(f for f in files if f.endswith(".ogg")):
            f = os.path.join(dirpath, name)
            i, _ = ebur128(f)
            row(os.path.relpath(f, CONTENT)[:-4], effects, i, i + DUAL_MONO + db(effects), EFFECT_UNDER)
    together = stacks()
    for paths, where in together:
        heard = loudness_of_mix(paths, db(effects))
        row(" + ".join(os.path.basename(p) for p in paths) + f" ({where})", effects, "together", heard, (STACK_UNDER, 99))
    if not together:
        out.append("| (no effects started together found in the code) | | | | | |")
    return out, misses


def main():
    rows = []
    with open(os.path.join(CONTENT, "Localised/VO/lines.tsv"), encoding="utf-8") as f:
        next(f)
        for line in f:
            path, speaker, text = line.rstrip("\n").split("\t")
            rows.append((path, speaker, text))

    styles = {}
    with open(os.path.join(AUDIO, "prosody.tsv"), encoding="utf-8") as f:
        for line in f:
            cells = line.rstrip("\n").split("\t")
            if cells[0] and not cells[0].startswith("#") and cells[0] != "file":
                styles[cells[0]] = cells[1]

    out = ["# Audio report", "",
           "Written by `tools/audio/report.py` after generation. Targets: voice about -16 LUFS, music about",
           "-20 LUFS, true peak below -1 dBFS everywhere, effects under 0.8 s; voices mono 24 kHz, effects",
           "mono 44.1 kHz, music stereo 44.1 kHz. Narrator pace on lines of four words or more (shorter lines",
           "are exclamations): instructions 120-135 words a minute over the spoken span, other lines flagged",
           "outside 120-155. Voice quality, for choosing a voice: bandwidth (Hz, where the long-term spectrum",
           "falls 45 dB under its peak), median pitch (Hz) and pitch range (semitones, 10th to 90th percentile",
           "of the voiced frames), clicks (sample steps that stand far out of those around them). `!` marks a",
           "miss.", ""]
    misses = 0

    out += ["## Voice", "", "Every line mono, 24 kHz unless marked.", "",
            "| Clip | Speaker | style | s | speech s | words | wpm | LUFS | TP dBFS | bw Hz | F0 Hz | F0 range st | clicks | |",
            "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|"]
    quality = []
    for path, speaker, text in rows:
        f = os.path.join(CONTENT, path + ".ogg")
        if not os.path.exists(f):
            out.append(f"| {path} | {speaker} | missing | | | | | | ! |"); misses += 1; continue
        d, s = duration(f), duration(f, trim=True)
        i, tp = ebur128(f)
        n = words(text)
        wpm = 60 * n / s if s > 0 else 0
        style = styles.get(os.path.basename(path), "narration") if speaker == "Narrator" else ""
        pace = (120, 135) if style == "instruction" else (120, 155)
        bw, (f0, f0_range), clicks = measure.bandwidth(f), measure.pitch(f), measure.clicks(f)
        if speaker == "Narrator":
            quality.append((style, bw, f0, f0_range, clicks))
        fmt = channels_and_rate(f)
        bad = tp > -1 or abs(i + 16) > 1.5 or clicks > 0 or fmt != FORMAT["voice"] \
            or (speaker == "Narrator" and n >= 4 and not pace[0] <= wpm <= pace[1])
        misses += bad
        name = path.split('/VO/')[1] + ("" if fmt == FORMAT["voice"] else f" ({fmt[0]} ch, {fmt[1]} Hz)")
        out.append(f"| {name} | {speaker} | {style} | {d:.2f} | {s:.2f} | {n} | {wpm:.0f} | {i:.1f} | {tp:.1f} "
                   f"| {bw:.0f} | {f0:.0f} | {f0_range:.1f} | {clicks} | {'!' if bad else ''} |")
    out += ["", "Narrator by style (means): ", "", "| style | lines | bw Hz | F0 Hz | F0 range st |", "|---|---|---|---|---|"]
    for style in sorted({q[0] for q in quality}):
        qs = [q for q in quality if q[0] == style]
        out.append(f"| {style} | {len(qs)} | {sum(q[1] for q in qs) / len(qs):.0f} | {sum(q[2] for q in qs) / len(qs):.0f} "
                   f"| {sum(q[3] for q in qs) / len(qs):.1f} |")

    for title, folder, target in (("Effects", "Audio/SFX", None), ("Music", "Audio/Music", -20)):
        kind = "effect" if target is None else "music"
        out += ["", f"## {title}", "", "| Clip | ch | Hz | s | LUFS | TP dBFS | |", "|---|---|---|---|---|---|---|"]
        for dirpath, _, files in sorted(os.walk(os.path.join(CONTENT, folder))):
            for name in sorted(files):
                if not name.endswith(".ogg"):
                    continue
                f = os.path.join(dirpath, name)
                d = duration(f)
                i, tp = ebur128(f)
                ch, rate = channels_and_rate(f)
                bad = tp > -1 or (target is None and d >= 0.8) or (target is not None and abs(i - target) > 1.5) \
                    or (ch, rate) != FORMAT[kind]
                misses += bad
                out.append(f"| {os.path.relpath(f, CONTENT)[:-4]} | {ch} | {rate} | {d:.2f} | {i:.1f} | {tp:.1f} | {'!' if bad else ''} |")

    heard, heard_misses = as_heard(rows)
    out += heard
    misses += heard_misses

    out += ["", f"Misses: {misses}", ""]
    with open(os.path.join(AUDIO, "REPORT.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(out))
    print(f"report: {misses} misses")


if __name__ == "__main__":
    sys.exit(main())
