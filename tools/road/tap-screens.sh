#!/bin/bash
# Plays the road of a play by taps alone (tools/road/tap-road-WxH.input, recorded by TapToCarryTests) in the real
# window under Xvfb, with "Tap to pick up" on, and saves a screenshot of each thing carried on the pointer: the
# tinsel stroke, the first decoration, the angel and the first bulb, a few frames after each was tapped up.
#   tools/road/tap-screens.sh [OUT_DIR]      default /tmp/glimmerfir-tap; both window sizes
# To record the scripts again: GLIMMERFIR_TAP_SCRIPTS=$PWD/tools/road dotnet test tests/Game.Tests --filter TapToCarry
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-/tmp/glimmerfir-tap}
mkdir -p "$out"
dotnet build src/App -v q -nologo >/dev/null

names=(tinsel decoration second_decoration angel bulb)
after=(5 12 12 36 13) # frames after the tap: far enough for the thing to be on its way and swaying
for script in tools/road/tap-road-*.input; do
  size=${script##*tap-road-}; size=${size%.input}
  mapfile -t starts < <(sed -n 's/^# .*(frame \([0-9]*\)): carrying$/\1/p' "$script")
  for i in "${!names[@]}"; do
    [ "$i" -lt "${#starts[@]}" ] || break
    frames=$(( starts[i] + after[i] ))
    data=$(mktemp -d)
    echo '{"TapToPickUp": {"int": 1}}' >"$data/settings.json"
    xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --no-build --project src/App -- --data-dir "$data" --seed 1 \
      --size "$size" --input "$script" --frames "$frames" --screenshot "$out/${names[i]}_$size.png" >"$data/out.txt" 2>&1 \
      && grep '^screenshot' "$data/out.txt" || { echo "no screenshot for ${names[i]} at $size:"; tail -3 "$data/out.txt"; }
    rm -rf "$data"
  done
done
