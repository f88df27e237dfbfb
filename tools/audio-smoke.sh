#!/usr/bin/env bash
# Proves that the game's sound really comes out: starts a PulseAudio server with a null sink, plays a looping
# effect and a streamed music clip through the Raylib audio device (tools/AudioSmoke), records the sink's
# monitor while they play, and measures the recording's loudness with sox.
#
# Packages (Debian): pulseaudio pulseaudio-utils sox    (apt-get install -y pulseaudio pulseaudio-utils sox)
# Usage: tools/audio-smoke.sh            exit 0 when the recording is not silent
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in pulseaudio pactl parec sox; do
  command -v "$tool" >/dev/null || { echo "audio-smoke: $tool is missing (apt-get install -y pulseaudio pulseaudio-utils sox)" >&2; exit 3; }
done

work=$(mktemp -d)
export XDG_RUNTIME_DIR="$work/xdg"
mkdir -p "$XDG_RUNTIME_DIR"; chmod 700 "$XDG_RUNTIME_DIR"
stop_pulse() { [ -f "$XDG_RUNTIME_DIR/pulse/pid" ] && kill "$(cat "$XDG_RUNTIME_DIR/pulse/pid")" 2>/dev/null || true; rm -rf "$work"; }
trap stop_pulse EXIT

pulseaudio -D --exit-idle-time=-1 --disallow-exit -n \
  --load="module-null-sink sink_name=nullsink rate=48000" --load=module-native-protocol-unix 2>/dev/null
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink nullsink

dotnet build tools/AudioSmoke -v q -nologo >/dev/null

# The first sound after the device opens can start up to about two seconds late, so play for six and record
# the seconds after that warm-up.
dotnet run --no-build --project tools/AudioSmoke -- 6 &
player=$!
sleep 3
timeout 2 parec -d nullsink.monitor --rate=48000 --channels=2 --format=s16le --file-format=wav "$work/heard.wav" || true
wait "$player"

rms=$(sox "$work/heard.wav" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}')
length=$(sox --i -D "$work/heard.wav")
echo "audio-smoke: recorded ${length} s, RMS level ${rms} dBFS"
awk -v r="$rms" 'BEGIN { exit !(r != "-inf" && r+0 > -60) }' || { echo "audio-smoke: the recording is silent" >&2; exit 1; }
echo "audio-smoke: sound came out"
