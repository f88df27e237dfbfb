#!/usr/bin/env bash
# Generates every voice clip listed in content/Localised/VO/lines.tsv (path, speaker, text).
#
# Debian packages (installed when missing):
#   main:              sox libsox-fmt-all vorbis-tools ffmpeg
#   contrib/non-free:  rhvoice rhvoice-english
# RHVoice lives in the contrib and non-free components: when /etc/apt/sources.list.d/contrib.sources is
# missing, lib.sh's ensure_contrib writes it with the URIs and suites of the existing debian.sources and
# "Components: contrib non-free non-free-firmware", then runs apt-get update.
#
# Idempotent and reproducible: the same table gives the same files (fixed Ogg serials, bit-exact ffmpeg).
# Usage: tools/audio/voices.sh [PATH-SUBSTRING]   (only rows whose path contains it)
#
# Narrator: RHVoice "clb", one sentence at a time as SSML, sentences joined by a 0.4 s pause. Each line has a
# style (tools/audio/prosody.tsv; unlisted lines are narration) that sets its pitch and pace: praise higher
# and quicker, cheers a little higher, instructions slow (about 125 words a minute) with a short pause before
# the key word. The speaking rate is adjusted per line until the pace, weighed by syllables, is the style's
# (see narrator()); lines under four words use the style's one short-line rate.
# Squirrels: five layered takes of clb and slt, raised in pitch, offset by a few milliseconds.
# Every clip: warm-up EQ, 0.08 s lead-in, 0.35 s tail, -16 LUFS, limiter, mono 24 kHz, oggenc -q 4.
source "$(dirname "$0")/lib.sh"
ensure_packages sox libsox-fmt-all vorbis-tools ffmpeg
if ! command -v RHVoice-test >/dev/null; then ensure_contrib; ensure_packages rhvoice rhvoice-english; fi

ONLY="${1:-}"
T="$WORK/vo"; mkdir -p "$T"
TABLE="$CONTENT/Localised/VO/lines.tsv"
SOX="sox -R -V1"
PITCH=100          # RHVoice pitch percent for the narrator
GAP=0.4            # pause between sentences
PROSODY="$AUDIO_DIR/prosody.tsv"

# style -> SSML pitch change, RHVoice rate for lines under four words, words a minute for longer ones.
declare -A STYLE_PITCH=([praise]=+25% [cheer]=+12% [instruction]=+0% [narration]=+4%)
declare -A STYLE_SHORT_RATE=([praise]=100 [cheer]=92 [instruction]=80 [narration]=82)
declare -A STYLE_WPM=([praise]=145 [cheer]=140 [instruction]=127 [narration]=135)
declare -A LINE_STYLE=() LINE_KEY=()
while IFS=$'\t' read -r f st key; do
  case "$f" in ''|'#'*|file) continue ;; esac
  [ -n "${STYLE_WPM[$st]:-}" ] || { echo "$PROSODY: $f: unknown style '$st'" >&2; exit 1; }
  LINE_STYLE[$f]=$st; LINE_KEY[$f]=${key:-}
done < "$PROSODY"

# What the engine reads: ellipses become plain stops (a leading one is dropped).
speakable() { sed -E 's/^…//; s/…/./g'; }

# One sentence a line.
sentences() { sed -E 's/([.!?]) +/\1\n/g'; }

words() { awk '{n=0; for(i=1;i<=NF;i++) if ($i ~ /[A-Za-z]/) n++; print n}'; }

# Syllables, roughly: vowel groups per word, less a silent final "e".
syllables() {
  tr 'A-Z' 'a-z' | tr -cs "a-z'" '\n' | tr -d "'" | awk 'NF{w=$0; n=gsub(/[aeiouy]+/,"",w);
    if ($0 ~ /[^l]e$/ && n>1) n--; if (n<1) n=1; s+=n} END{print s+0}'
}

# tts OUT VOICE RATE PITCH SSML: one take of one SSML sentence, silence trimmed at both ends (a low
# threshold keeps soft consonants such as the final "k" of "tick").
tts() {
  printf '%s\n' "$5" | RHVoice-test -s -p "$2" -q max -r "$3" -t "$4" -o "$T/raw.wav"
  $SOX "$T/raw.wav" "$1" silence 1 0.01 0.2% reverse silence 1 0.01 0.2% reverse
}

# say OUT VOICE RATE PITCH TEXT [SSML_PITCH [KEY]]: the sentences one by one, joined by the pause.
say() {
  local out=$1 v=$2 r=$3 p=$4 text=$5 sp=${6:-+0%} key=${7:-} i=0 parts=()
  $SOX -n -r 24000 -c 1 "$T/gap.wav" trim 0 "$GAP"
  while IFS= read -r s; do
    [ -z "$s" ] && continue
    [ $i -gt 0 ] && parts+=("$T/gap.wav")
    tts "$T/sent$i.wav" "$v" "$r" "$p" "$s"
    parts+=("$T/sent$i.wav"); i=$((i+1))
  done < <(python3 "$AUDIO_DIR/ssml.py" "$sp" "$key" "$(printf '%s\n' "$text" | speakable)")
  if [ ${#parts[@]} -eq 1 ]; then cp "${parts[0]}" "$out"; else $SOX "${parts[@]}" "$out"; fi
}

seconds() { soxi -D "$1"; }

# polish IN RES: warm-up chain, pads, loudness, 16-bit WAV, encode.
polish() {
  local in=$1 res=$2
  $SOX "$in" -b 16 "$T/warm.wav" highpass 80 bass +3 180 equalizer 3000 1.5q -1.5 treble -2 7500 \
    fade h 0.01 -0 0.04 pad 0.08 0.35 rate -v 24000
  normalise "$T/warm.wav" "$T/final.wav" -16 0.84
  encode "$T/final.wav" "$res" 4
}

# The target speech time blends the style's pace in words a minute (weight 0.7) with the same pace in
# syllables (weight 0.3; 1.3 syllables a word, 3.0 a second at 135 words a minute), so that lines of long
# words are not hurried and lines of short ones are not drawn out.
narrator() {
  local res=$1 text=$2 n sy r d target k name style sp key wpm
  name=$(basename "$res"); style=${LINE_STYLE[$name]:-narration}; key=${LINE_KEY[$name]:-}
  sp=${STYLE_PITCH[$style]}; wpm=${STYLE_WPM[$style]}
  n=$(printf '%s\n' "$text" | words)
  sy=$(printf '%s\n' "$text" | speakable | syllables)
  if [ "$n" -lt 4 ]; then
    say "$T/speech.wav" clb "${STYLE_SHORT_RATE[$style]}" "$PITCH" "$text" "$sp" "$key"
  else
    # Instructions are paced by their words alone: the child must catch every one of them.
    if [ "$style" = instruction ]; then target=$(awk -v n="$n" -v w="$wpm" 'BEGIN{printf "%.3f", 60*n/w}')
    else target=$(awk -v n="$n" -v s="$sy" -v w="$wpm" 'BEGIN{printf "%.3f", 0.7*60*n/w + 0.3*s/(3.0*w/135)}'); fi
    r=85
    for k in 1 2 3 4; do
      say "$T/speech.wav" clb "$r" "$PITCH" "$text" "$sp" "$key"
      d=$(seconds "$T/speech.wav")
      echo "  $res ($style) rate $r: ${d}s for ${target}s ($n words, $sy syllables)" >&2
      awk -v d="$d" -v t="$target" 'BEGIN{exit !(d >= 0.97*t && d <= 1.03*t)}' && break
      local prev=$r
      r=$(awk -v r="$r" -v d="$d" -v t="$target" 'BEGIN{x=r*d/t; if (x<55) x=55; if (x>115) x=115; printf "%d", x+0.5}')
      [ "$r" = "$prev" ] && break
    done
  fi
  polish "$T/speech.wav" "$res"
}

# Squirrels: the five friends together. Each take: voice, RHVoice pitch %, extra sox pitch (cents),
# rate %, start offset (s), level.
SQUIRRELS=(
  "clb 135 300 100 0.000 1.00"
  "slt 140 350 108 0.030 0.85"
  "clb 150 450  94 0.055 0.75"
  "slt 130 250 102 0.018 0.80"
  "clb 160 500 112 0.070 0.65"
)
squirrels() {
  local res=$1 text=$2 spoken rate_scale=100 parts=() i=0 v tp sp r off lvl
  spoken=$text
  # A drawn-out cheer ("Yaaay!") is read as the plain word, slowly.
  if printf '%s' "$text" | grep -qE '([a-z])\1\1'; then
    spoken=$(printf '%s' "$text" | sed -E 's/([a-z])\1+/\1/g'); rate_scale=55
  fi
  for take in "${SQUIRRELS[@]}"; do
    read -r v tp sp r off lvl <<<"$take"
    say "$T/sq$i.wav" "$v" "$((r * rate_scale / 100))" "$tp" "$spoken"
    $SOX "$T/sq$i.wav" "$T/sqp$i.wav" pitch "$sp" pad "$off" 0
    parts+=(-v "$lvl" "$T/sqp$i.wav"); i=$((i+1))
  done
  $SOX -m "${parts[@]}" "$T/speech.wav" gain -n -3
  polish "$T/speech.wav" "$res"
}

count=0
while IFS=$'\t' read -r res speaker text; do
  [ "$res" = path ] && continue
  [ -n "$ONLY" ] && [[ "$res" != *"$ONLY"* ]] && continue
  case "$speaker" in
    Narrator) narrator "$res" "$text" ;;
    Squirrels) squirrels "$res" "$text" ;;
    *) echo "unknown speaker '$speaker' for $res" >&2; exit 1 ;;
  esac
  count=$((count+1))
done < "$TABLE"
echo "voices: $count clips"
