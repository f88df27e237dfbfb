#!/bin/bash
# Plays the road of a play (tools/road/road.input, recorded by RoadEndToEndTests) in the real window under Xvfb
# and saves a screenshot at each moment below, one run per picture (a --frames run repeats exactly with --seed 1).
#   tools/road/screens.sh [OUT_DIR [SCRIPT]]   default /tmp/glimmerfir-road and tools/road/road.input; the window
#   has the size the script's first line names. SCREENS_JOBS=N runs N at once (default 2, each run holds about 2 GB)
# To record the script again: GLIMMERFIR_ROAD_SCRIPT=$PWD/tools/road/road.input dotnet test tests/Game.Tests --filter RoadEndToEnd
# For another window, record a script of that size and play it:
#   GLIMMERFIR_SCRIPT_WINDOW=2560x1080 GLIMMERFIR_ROAD_SCRIPT=/tmp/road-2560x1080.input dotnet test tests/Game.Tests --filter RoadEndToEnd
#   tools/road/screens.sh /tmp/road-2560x1080 /tmp/road-2560x1080.input
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-/tmp/glimmerfir-road}
script=$(realpath "${2:-tools/road/road.input}")
size=$(head -1 "$script" | grep -o '[0-9]*x[0-9]*' | head -1)
[ -n "$size" ] || { echo "$script: the first line names no window size (WxH)"; exit 1; }
mkdir -p "$out"
dotnet build src/App -v q -nologo >/dev/null

# frame name: 60 frames a second from start-up
shots="40:splash_emblem 108:splash_clubhouse 150:splash_door 300:intro_squirrels 430:intro_wuffle
618:levelselect 693:game_tinsel 744:game_decorations 888:game_angel 990:game_lights 1074:game_button 1200:game_lit 1300:game_dark
1440:badge_paw 1700:badge_cheer 1905:badge_christmas 1980:badge_hug 2040:badge_menu 2280:levelselect_again"

run() {
  local frames=${1%%:*} name=${1#*:}
  local data; data=$(mktemp -d)
  local file="$out/$(printf %04d "$frames")_$name.png"
  # Parallel xvfb-run -a can pick the same display number; a second try gets another.
  for try in 1 2 3; do
    if xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --no-build --project src/App -- --data-dir "$data" --seed 1 \
        --size "$size" --captions --input "$script" --frames "$frames" --screenshot "$file" >"$data/out.txt" 2>&1; then
      grep '^screenshot' "$data/out.txt"
      break
    fi
    [ "$try" = 3 ] && { echo "no screenshot for $name:"; tail -3 "$data/out.txt"; }
  done
  rm -rf "$data"
}
export -f run
export out script size
printf '%s\n' $shots | xargs -P "${SCREENS_JOBS:-2}" -I{} bash -c 'run {}'
