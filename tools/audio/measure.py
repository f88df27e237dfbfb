"""Speech measurements for report.py and for choosing between voices (standard library only; needs sox).

bandwidth(path): the highest frequency at which the clip's long-term spectrum is within 45 dB of its strongest
    band, in Hz: voice data recorded or modelled at a low sample rate stops short (about 8 kHz for 16 kHz data).
pitch(path): (median F0 in Hz, F0 range from the 10th to the 90th percentile in semitones) over the voiced
    frames, by normalised autocorrelation at 8 kHz. A flat, low reading is the "reading a list" sound.
clicks(path): sample steps that stand far out of the steps around them: joins and glitches that click.
"""
import array, math, operator, subprocess

RATE = 8000          # pitch analysis rate
FRAME = 256          # 32 ms
HOP = 128            # 16 ms
LAGS = range(RATE // 500, RATE // 75 + 1)   # 75-500 Hz


def _samples(path, rate=None):
    args = ["sox", path, "-t", "raw", "-e", "signed", "-b", "16", "-c", "1"]
    if rate:
        args[3:3] = []
        args += ["-r", str(rate)]
    args += ["-"]
    raw = subprocess.run(args, capture_output=True).stdout
    a = array.array("h"); a.frombytes(raw[: len(raw) // 2 * 2])
    return a


def bandwidth(path, floor_db=45, band_hz=250):
    out = subprocess.run(["sox", path, "-n", "stat", "-freq"], capture_output=True, text=True).stderr
    bands = {}
    for line in out.splitlines():
        parts = line.split()
        if len(parts) != 2:
            continue
        try:
            f, p = float(parts[0]), float(parts[1])
        except ValueError:
            continue
        b = int(f // band_hz)
        bands[b] = bands.get(b, 0.0) + p   # sox prints linear power
    if not bands:
        return 0.0
    top = max(bands.values())
    edge = max(b for b, v in bands.items() if v > 0 and 10 * math.log10(v / top) > -floor_db)
    return (edge + 1) * band_hz


def pitch(path):
    x = _samples(path, RATE)
    if len(x) < FRAME:
        return 0.0, 0.0
    frames = [x[i:i + FRAME] for i in range(0, len(x) - FRAME - LAGS[-1], HOP)]
    energies = [sum(map(operator.mul, f, f)) for f in frames]
    loudest = max(energies) if energies else 0
    f0 = []
    for i, e in enumerate(energies):
        if e < loudest * 10 ** (-30 / 10) or e == 0:
            continue
        start = i * HOP
        a = x[start:start + FRAME]
        best, best_lag = 0.0, 0
        for lag in LAGS:
            b = x[start + lag:start + lag + FRAME]
            r = sum(map(operator.mul, a, b)) / math.sqrt(e * max(1, sum(map(operator.mul, b, b))))
            if r > best:
                best, best_lag = r, lag
        if best > 0.6:
            f0.append(RATE / best_lag)
    if len(f0) < 3:
        return 0.0, 0.0
    f0.sort()
    # A frame read an octave off (the autocorrelation's double or half lag) is no part of the melody.
    mid = f0[len(f0) // 2]
    f0 = [f for f in f0 if abs(12 * math.log2(f / mid)) < 9]
    q = lambda p: f0[min(len(f0) - 1, int(p * len(f0)))]
    return q(0.5), 12 * math.log2(q(0.9) / q(0.1))


def clicks(path, step=0.15, ratio=5):
    """Sample steps over `step` of full scale that stand `ratio` times above the steps around them (2 ms
    either side): a click stands out of its surroundings, a loud sibilant does not."""
    x = _samples(path)
    w = 48   # 2 ms at 24 kHz
    d = [abs(b - a) for a, b in zip(x, x[1:])]
    limit = step * 32768
    found = 0
    for i, v in enumerate(d):
        if v <= limit:
            continue
        around = d[max(0, i - w):i] + d[i + 1:i + 1 + w]
        local = math.sqrt(sum(a * a for a in around) / max(1, len(around)))
        if v > ratio * local:
            found += 1
    return found
