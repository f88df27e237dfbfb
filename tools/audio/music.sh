#!/usr/bin/env bash
# Renders the music under content/Audio/Music: compose.py writes the MIDI, fluidsynth plays it with the
# General MIDI soundfont, loop.py cuts a click-free loop, sox sets the loudness, oggenc encodes.
#
# Debian packages (installed when missing): fluidsynth fluid-soundfont-gm sox libsox-fmt-all
#   vorbis-tools ffmpeg python3
# Idempotent and reproducible: the same scripts give the same files (fixed Ogg serials).
# Loops: MainTheme (64 beats, 38.4 s) and GlimmerfirMusic (144 beats in three sections, 86.4 s); IntroMusic
# plays once.
# Loudness about -20 LUFS, true peak below -1 dBFS, stereo 44.1 kHz, oggenc -q 3. Heard at the volumes of
# SoundMix.cs, that is 7-8 LU under the narrator (see REPORT.md, "As heard").
source "$(dirname "$0")/lib.sh"
ensure_packages fluidsynth fluid-soundfont-gm sox libsox-fmt-all vorbis-tools ffmpeg python3

T="$WORK/music"; mkdir -p "$T"
SF2=/usr/share/sounds/sf2/FluidR3_GM.sf2
FRAMES_PER_BEAT=26460   # 100 beats a minute at 44.1 kHz

python3 "$AUDIO_DIR/compose.py" "$T" >/dev/null

render() {  # render NAME -> $T/NAME.wav (16-bit stereo 44.1 kHz)
  fluidsynth -q -n -i -g 0.5 -r 44100 -R 1 -C 0 -O s16 -T wav -F "$T/$1.wav" "$SF2" "$T/$1.mid" >/dev/null 2>&1
}

# level IN OUT TARGET: plain gain to the target loudness (no limiter, so a loop stays a loop).
level() {
  local i g
  i=$(measure_lufs "$1")
  g=$(awk -v t="$3" -v i="$i" 'BEGIN{printf "%.2f", t - i}')
  sox -R -V1 "$1" -b 16 -t wavpcm "$2" gain "$g"
}

for name in MainTheme:64 GlimmerfirMusic:144; do
  song=${name%%:*}; beats=${name##*:}
  render "$song"
  python3 "$AUDIO_DIR/loop.py" "$T/$song.wav" "$T/$song.loop.wav" $((beats * FRAMES_PER_BEAT))
  level "$T/$song.loop.wav" "$T/$song.final.wav" -20
  res=Audio/Music/$song
  [ "$song" = GlimmerfirMusic ] && res=Audio/Music/Games/GlimmerfirMusic
  encode "$T/$song.final.wav" "$res" 3
done

# The brand intro's music: once through, the ring-out kept, silence trimmed, a short fade at the end.
render IntroMusic
sox -R -V1 "$T/IntroMusic.wav" "$T/IntroMusic.cut.wav" reverse silence 1 0.01 0.05% reverse
sox -R -V1 "$T/IntroMusic.cut.wav" "$T/IntroMusic.trim.wav" fade h 0 -0 0.5
level "$T/IntroMusic.trim.wav" "$T/IntroMusic.final.wav" -20
encode "$T/IntroMusic.final.wav" Audio/Music/IntroMusic 3

echo "music: done"
