#!/usr/bin/env bash
# Regenerates every clip (effects, voices, music) and rewrites tools/audio/REPORT.md.
# Debian packages: the union of those listed at the top of effects.sh, voices.sh and music.sh
# (voices.sh adds the contrib/non-free sources for RHVoice when they are missing); each script
# installs what is missing. Idempotent: a second run leaves every file byte-for-byte the same.
set -euo pipefail
cd "$(dirname "$0")"
bash effects.sh
bash voices.sh 2>/dev/null
bash music.sh
python3 report.py
