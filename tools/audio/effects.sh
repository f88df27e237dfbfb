#!/usr/bin/env bash
# Generates every sound effect under content/Audio/SFX with sox synthesis.
#
# Debian packages (installed when missing): sox libsox-fmt-all vorbis-tools ffmpeg
# Idempotent: every run rewrites the same files with the same bytes (sox -R, fixed Ogg serials).
# Usage: tools/audio/effects.sh            (all effects)
#
# Sound rules: under 0.8 s, soft attack (4-10 ms), nothing bright above 8 kHz, peak -3 dBFS before the
# per-effect level, mono 44.1 kHz, oggenc -q 4.
# Levels (the loudness of a 1 s window holding the sound, measured mono) are chosen for the mix as heard, see
# REPORT.md: a mono effect is heard from both speakers, 3 LU above its mono measure, and the narrator (-16 LUFS
# mono) is heard at -13. Rewards -20 to -21 (4-5 LU under the narrator, and a chime with a sparkle on top no
# louder than the narrator), placing and the pops -21 to -23, buttons -23, painting -23.5 (it runs for as long as
# the finger moves).
source "$(dirname "$0")/lib.sh"
ensure_packages sox libsox-fmt-all vorbis-tools ffmpeg

T="$WORK/sfx"; mkdir -p "$T"
SOX="sox -R -V1"
R=44100

# tone OUT LEN ATTACK% DEPTH FREQ[:END] : a sine with the exponential envelope (an optional sweep).
tone() {
  local out=$1 len=$2 att=$3 dep=$4 f=$5
  $SOX -n -r $R -c 1 "$out" synth "$len" sine "$f" synth "$len" exp amod "$(awk -v l="$len" 'BEGIN{print 1/l}')" 0 0 "$att" "$dep"
}

# bell OUT LEN FREQ [DEPTH]: fundamental + octave (x0.25) + the 2.76x partial (x0.08).
# The three partials are synthesised as three channels of a scratch file and then summed into one: given
# "-c 3" on its output, sox would copy the sum back into three identical channels.
bell() {
  local out=$1 len=$2 f=$3 dep=${4:-21}
  $SOX -n -r $R -c 3 "$T/bell3.wav" synth "$len" sine "$f" sine "$(awk -v f="$f" 'BEGIN{print 2*f}')" \
    sine "$(awk -v f="$f" 'BEGIN{print 2.76*f}')" \
    synth "$len" exp amod "$(awk -v l="$len" 'BEGIN{print 1/l}')" 0 0 1 "$dep"
  $SOX "$T/bell3.wav" "$out" remix 1v1,2v0.25,3v0.08
}

# at OUT DELAY IN: IN delayed by DELAY seconds.
at() { $SOX "$3" "$1" pad "$2" 0; }

# mix OUT IN... : sum of the inputs (shorter ones padded with silence).
mix() { local out=$1; shift; if [ $# -eq 1 ]; then cp "$1" "$out"; else $SOX -m "$@" "$out"; fi; }

# noise OUT LEN COLOUR: a fixed noise (sox -R makes it repeatable).
noise() { $SOX -n -r $R -c 1 "$1" synth "$2" "$3"; }

# finish IN RESOURCE TARGET_LUFS FADE_OUT: lowpass, tiny fade in, fade out; then a gain that brings the
# loudness of a 1 s window holding the sound to TARGET, encode. A sound that needs more than 1 dB above its
# -3 dBFS peak to get there (a bark's sharp onset) gets a limiter that holds the peak at -2 dBFS.
finish() {
  local in=$1 res=$2 target=$3 fo=${4:-0.05} out="$T/$(basename "$2").wav" l g
  $SOX "$in" -b 16 "$T/f.wav" lowpass -1 8000 highpass 60 fade h 0.004 -0 "$fo" gain -n -3
  l=$(ffmpeg -nostdin -hide_banner -i "$T/f.wav" -af apad=whole_dur=1,ebur128 -f null - 2>&1 |
    awk '/Integrated loudness/{f=1} f&&/I:/{print $2; exit}')
  g=$(awk -v t="$target" -v l="$l" 'BEGIN{printf "%.2f", t-l}')
  if awk -v g="$g" 'BEGIN{exit !(g > 1)}'; then
    ffmpeg -nostdin -hide_banner -loglevel error -fflags +bitexact -y -i "$T/f.wav" \
      -af "volume=${g}dB,alimiter=limit=0.79:attack=1:release=30:level=false" \
      -flags +bitexact -map_metadata -1 -c:a pcm_s16le "$out"
  else
    $SOX "$T/f.wav" -t wavpcm "$out" gain "$g"
  fi
  encode "$out" "$2" 4
}

S=Audio/SFX/Games/Glimmerfir
I=Audio/SFX/Games/Inkwhistle

# --- General button: a soft rounded pop (upward sweep, quick decay).
tone "$T/a.wav" 0.14 5 26 420:820
tone "$T/b.wav" 0.14 5 30 210:410
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.5 "$T/b.wav"
finish "$T/p.wav" Audio/SFX/Games/General/SndButton -23 0.03

# --- Tree-game button: a short warm pluck (G5).
bell "$T/a.wav" 0.22 784 25
tone "$T/b.wav" 0.22 4 28 392
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.4 "$T/b.wav"
finish "$T/p.wav" $S/SndButton -23 0.04

# --- A light strung / a drag starts: a small bright tinkle (two quick bells, E6 then B6).
bell "$T/a.wav" 0.35 1318.5 22
bell "$T/b0.wav" 0.3 1975.5 24; at "$T/b.wav" 0.05 "$T/b0.wav"
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.6 "$T/b.wav"
finish "$T/p.wav" $S/SndLightPlace -22 0.05

# --- A decoration dropped (also the dimmer's click): a soft low "thup", very short.
tone "$T/a.wav" 0.11 6 30 330:170
noise "$T/n.wav" 0.11 pinknoise
$SOX "$T/n.wav" "$T/n2.wav" lowpass 1200 synth 0.11 exp amod 9.09 0 0 3 36
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.15 "$T/n2.wav"
finish "$T/p.wav" $S/SndPlace -23 0.03

# --- Chime: the angel is on top / the room goes dark. C6 then G6 then C7, ringing.
bell "$T/a.wav" 0.78 1046.5 16
bell "$T/b0.wav" 0.68 1568 17; at "$T/b.wav" 0.09 "$T/b0.wav"
bell "$T/c0.wav" 0.58 2093 19; at "$T/c.wav" 0.18 "$T/c0.wav"
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.8 "$T/b.wav" -v 0.5 "$T/c.wav"
finish "$T/p.wav" $S/SndChime -20 0.12

# --- Sparkle: a quick rising run of five soft bells (pentatonic).
parts=()
i=0
for f in 1046.5 1174.7 1318.5 1568 1760; do
  bell "$T/s$i.wav" 0.4 "$f" 22
  at "$T/sd$i.wav" "$(awk -v i=$i 'BEGIN{print i*0.055}')" "$T/s$i.wav"
  parts+=(-v 0.6 "$T/sd$i.wav"); i=$((i+1))
done
mix "$T/p.wav" "${parts[@]}"
finish "$T/p.wav" $S/SndSparkle -20.5 0.1

# --- Twinkle: the lights come on. Alternating A6/E6, gently fading, with a faint shimmer.
parts=()
i=0
for f in 1760 1318.5 1760 1318.5 1760; do
  bell "$T/t$i.wav" 0.3 "$f" 24
  at "$T/td$i.wav" "$(awk -v i=$i 'BEGIN{print i*0.085}')" "$T/t$i.wav"
  parts+=(-v "$(awk -v i=$i 'BEGIN{print 0.7*(1-i*0.13)}')" "$T/td$i.wav"); i=$((i+1))
done
mix "$T/p.wav" "${parts[@]}"
finish "$T/p.wav" $S/SndTwinkle -20.5 0.1

# --- Whoosh: Wuffle reveals the tree. Soft noise that swells and falls, gently phased.
noise "$T/n.wav" 0.62 pinknoise
$SOX "$T/n.wav" "$T/p.wav" lowpass 1400 highpass 200 phaser 0.8 0.74 3 0.4 1.2 -t fade q 0.34 0.62 0.26
finish "$T/p.wav" $S/SndWhoosh -22 0.04

# --- Boing: the squirrels leap. A rising sine that wobbles and fades.
$SOX -n -r $R -c 1 "$T/a.wav" synth 0.5 sine 220:330 bend 0.02,500,0.08 0.1,-300,0.08 0.18,250,0.08 0.26,-150,0.08 0.34,80,0.08 \
  synth 0.5 exp amod 2 0 0 2 18 trim 0 0.5
$SOX "$T/a.wav" "$T/b.wav" pitch 1200
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.25 "$T/b.wav"
finish "$T/p.wav" $S/SndBoing -21 0.08

# --- Pop: the box opens. A bigger rounded pop with a little bell after it.
tone "$T/a.wav" 0.2 3 24 280:900
bell "$T/b0.wav" 0.3 1568 24; at "$T/b.wav" 0.04 "$T/b0.wav"
mix "$T/p.wav" -v 1 "$T/a.wav" -v 0.3 "$T/b.wav"
finish "$T/p.wav" $S/SndPop -21 0.05

# --- Painting sounds: soft noise bands whose tremolo completes whole cycles in the clip's length,
#     so that repeats join smoothly. Fades at both ends (they are triggered again and again).
# paint RES LEN LOW HIGH TREM_HZ DEPTH LEVEL
paint() {
  local res=$1 len=$2 lo=$3 hi=$4 tr=$5 dep=$6 lvl=$7
  noise "$T/n.wav" "$len" pinknoise
  $SOX "$T/n.wav" "$T/p.wav" sinc "$lo-$hi" tremolo "$tr" "$dep" fade q 0.08 "$len" 0.12
  finish "$T/p.wav" "$res" "$lvl" 0.02
}
# Tinsel shimmer (tool 1): the noise band plus two faint high bells.
noise "$T/n.wav" 0.4 pinknoise
$SOX "$T/n.wav" "$T/a.wav" sinc 2500-6500 tremolo 10 60 fade q 0.08 0.4 0.12
bell "$T/b.wav" 0.35 2637 24
bell "$T/c0.wav" 0.2 3136 24; at "$T/c.wav" 0.15 "$T/c0.wav"
mix "$T/p.wav" -v 0.8 "$T/a.wav" -v 0.12 "$T/b.wav" -v 0.1 "$T/c.wav"
$SOX "$T/p.wav" "$T/p2.wav" trim 0 0.4
finish "$T/p2.wav" $I/SndScribble2 -23.5 0.05
paint $I/SndPaint1 0.75 500 2200 4 40 -23.5
paint $I/SndScribbleP 0.6 1800 5000 15 55 -23.5
paint $I/SndScribble 0.6 1200 4200 10 55 -23.5
paint $I/SndErase 0.4 700 3000 20 50 -23.5

# Glitter stamp: a scatter of tiny bells over a shimmer.
parts=()
i=0
for f in 2093 2637 2349.3 3136 2793.8 3520; do
  bell "$T/g$i.wav" 0.25 "$f" 26
  at "$T/gd$i.wav" "$(awk -v i=$i 'BEGIN{print i*0.06 + (i%2)*0.015}')" "$T/g$i.wav"
  parts+=(-v 0.35 "$T/gd$i.wav"); i=$((i+1))
done
noise "$T/n.wav" 0.6 pinknoise
$SOX "$T/n.wav" "$T/gn.wav" sinc 3000-7000 fade q 0.05 0.6 0.35
mix "$T/p.wav" "${parts[@]}" -v 0.15 "$T/gn.wav"
finish "$T/p.wav" $I/SndGlitter -21 0.08

# --- The dog (brand intro). A bark: a harmonic buzz with a rise-and-fall pitch, shaped by two
#     formant bands and a fast envelope; a little breath noise on top.
# bark OUT LEN F0 CENTS
bark() {
  local out=$1 len=$2 f0=$3 c=$4
  $SOX -n -r $R -c 1 "$T/bk1.wav" synth "$len" sawtooth "$f0" \
    bend 0,"$c",0.05 0.05,-"$((c * 2))",0.12 lowpass 1800 equalizer 550 1q +9 equalizer 1300 1.2q +4
  noise "$T/bkn.wav" "$len" pinknoise
  $SOX "$T/bkn.wav" "$T/bk2.wav" sinc 400-2500
  $SOX -m -v 1 "$T/bk1.wav" -v 0.25 "$T/bk2.wav" "$T/bk3.wav"
  $SOX "$T/bk3.wav" "$out" synth "$len" exp amod "$(awk -v l="$len" 'BEGIN{print 1/l}')" 0 0 4 20 \
    gain -n -1
}
bark "$T/w1.wav" 0.32 150 300
$SOX "$T/w1.wav" "$T/p.wav" pad 0 0.1
finish "$T/p.wav" Audio/SFX/Intro/SndWoof -21 0.06
bark "$T/w2.wav" 0.2 210 350
bark "$T/w3.wav" 0.22 200 400
at "$T/w3d.wav" 0.27 "$T/w3.wav"
mix "$T/p.wav" "$T/w2.wav" "$T/w3d.wav"
$SOX "$T/p.wav" "$T/p2.wav" pad 0 0.08
finish "$T/p2.wav" Audio/SFX/Intro/SndWuffleBark -21 0.05

echo "effects: done"
