# Shared helpers for the audio scripts (sourced, not run).
# Debian packages used by the scripts (main): sox libsox-fmt-all vorbis-tools ffmpeg fluidsynth
# fluid-soundfont-gm python3; (contrib/non-free, see ensure_contrib): rhvoice rhvoice-english.

set -euo pipefail

AUDIO_DIR="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$AUDIO_DIR/../.." && pwd)"
CONTENT="$ROOT/content"
WORK="${AUDIO_WORK:-/tmp/glimmerfir-audio}"
mkdir -p "$WORK"

# Installs the named Debian packages that are missing (does nothing when all are present).
ensure_packages() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
}

# The RHVoice voices live in Debian's contrib and non-free components. Adds a sources file with the
# same URIs and suites as the existing debian.sources (only once), then refreshes the lists.
ensure_contrib() {
  local f=/etc/apt/sources.list.d/contrib.sources
  [ -f "$f" ] && return 0
  local src=/etc/apt/sources.list.d/debian.sources
  local uris suites
  uris=$(awk '/^URIs:/{print $2; exit}' "$src")
  suites=$(awk '/^Suites:/{$1=""; print; exit}' "$src")
  cat > "$f" <<EOF
Types: deb
URIs: $uris
Suites:$suites
Components: contrib non-free non-free-firmware
Signed-By: /usr/share/keyrings/debian-archive-keyring.gpg
EOF
  apt-get update -qq
}

# A fixed Ogg serial number per resource path, so that re-encoding gives identical bytes.
serial_for() { printf '%s' "$1" | cksum | awk '{print $1 % 2147483647}'; }

# Integrated loudness (LUFS) and true peak (dBFS) of a file.
measure_lufs() {
  ffmpeg -nostdin -hide_banner -i "$1" -af ebur128=peak=true -f null - 2>&1 |
    awk '/Integrated loudness/{f=1} f&&/I:/{print $2; exit}'
}
measure_tp() {
  ffmpeg -nostdin -hide_banner -i "$1" -af ebur128=peak=true -f null - 2>&1 |
    awk '/True peak/{f=1} f&&/Peak:/{print $2; exit}'
}

# normalise IN OUT TARGET_LUFS LIMIT: gain to the target loudness, then a limiter so the true peak stays low.
# Two passes: the limiter can take a little loudness away, the second pass gives it back.
normalise() {
  local in="$1" out="$2" target="$3" limit="${4:-0.84}" i g tmp="$WORK/norm.$$.wav"
  cp "$in" "$tmp"
  for _ in 1 2; do
    i=$(measure_lufs "$tmp")
    g=$(awk -v t="$target" -v i="$i" 'BEGIN{printf "%.2f", t - i}')
    ffmpeg -nostdin -hide_banner -loglevel error -fflags +bitexact -y -i "$tmp" \
      -af "volume=${g}dB,alimiter=limit=${limit}:attack=2:release=40:level=false" \
      -flags +bitexact -map_metadata -1 -c:a pcm_s16le "$tmp.2.wav"
    mv "$tmp.2.wav" "$tmp"
  done
  mv "$tmp" "$out"
}

# encode WAV RESOURCE_PATH QUALITY: write content/RESOURCE_PATH.ogg with a fixed serial and no tags.
encode() {
  local wav="$1" res="$2" q="${3:-3}" out="$CONTENT/$2.ogg"
  mkdir -p "$(dirname "$out")"
  oggenc -Q -q "$q" -s "$(serial_for "$res")" -o "$out" "$wav"
}
