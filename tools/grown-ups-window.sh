#!/usr/bin/env bash
# The grown-ups' pages in the real window under Xvfb. A parent starts at the title, answers the gate and walks
# through every page (more info and its four pages, help, more games, rate, the promotion, the settings and the data
# folder); a recording xdg-open stands first on PATH, so every address the game hands to the desktop is written
# down and checked: one argument per call, the right page, the right kind of address. Then one screenshot per
# page: the parents' area, more info, help, the card of an opened page, the settings panel.
#
# Two networks: "offline" runs in a network namespace of its own with no interface (the packed pages open, more
# games and rate are hidden); "online" runs with the machine's network and a copy of the content whose link values
# name a page server on loopback (started here on a free port), so the online pages open.
#
# Packages (Debian): xvfb xauth python3 util-linux (unshare)
# Usage: tools/grown-ups-window.sh [OUT_DIR] [WxH ...]
#        default OUT_DIR /tmp/grown-ups-window, sizes 1280x800 1024x768; exit 0 when every check passed
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
out=${1:-/tmp/grown-ups-window}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1280x800 1024x768)

for tool in xvfb-run python3 unshare; do
  command -v "$tool" >/dev/null || { echo "grown-ups-window: $tool is missing" >&2; exit 3; }
done
unshare -rn true 2>/dev/null || { echo "grown-ups-window: cannot make a network namespace (unshare -rn)" >&2; exit 3; }

mkdir -p "$out"
work=$(mktemp -d)
server_pid=""
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

dotnet build src/App -c Release -v q -nologo >/dev/null
bin="$repo/src/App/bin/Release/net10.0"

# The recording opener: each call appends "call N" (its number of arguments) and then each argument on a line.
mkdir -p "$work/path"
cat > "$work/path/xdg-open" <<'EOF'
#!/bin/sh
{ printf 'call %s\n' "$#"; for a in "$@"; do printf '%s\n' "$a"; done; } >> "$XDG_OPEN_LOG"
EOF
chmod +x "$work/path/xdg-open"

# The online copy: the same program and content, the links naming the loopback page server.
python3 -u -m http.server 0 --bind 127.0.0.1 --directory "$repo/content/StreamingAssets" > "$work/server.log" 2>&1 &
server_pid=$!
port=""
for _ in $(seq 100); do
  port=$(sed -n 's/.*port \([0-9][0-9]*\).*/\1/p' "$work/server.log" | head -1)
  [ -n "$port" ] && break
  sleep 0.1
done
[ -n "$port" ] || { echo "grown-ups-window: the page server did not start" >&2; exit 2; }
pages="http://127.0.0.1:$port/WebViews"
mkdir -p "$work/online"
cp -r "$bin" "$work/online/bin"
cp -r "$repo/content" "$work/online/content"
python3 - "$work/online/content/Localised/Data/config.xml" "$pages" <<'EOF'
import re, sys
path, pages = sys.argv[1], sys.argv[2]
text = open(path, encoding="utf-8").read()
text = re.sub(r"https://pages\.kettlepod\.example", pages, text)
open(path, "w", encoding="utf-8").write(text)
EOF

failures=0
fail() { echo "FAIL $*"; failures=$((failures + 1)); }

# A world point as window pixels: the camera shows 768 units of height, the middle at the window's centre.
px() { awk -v w="$W" -v h="$H" -v x="$1" -v y="$2" 'BEGIN { s = h / 768; printf "%d %d", w / 2 + x * s, h / 2 - y * s }'; }
# The top-right grown-ups button on the title, 61 units in from the right edge and 60 down from the top.
px_parents() { awk -v w="$W" -v h="$H" 'BEGIN { s = h / 768; printf "%d %d", w - 61.4 * s, 59.5 * s }'; }
tap() { local at; at=$(px "$2" "$3"); printf '%s down %s\n%s up\n' "$1" "$at" "$(awk -v t="$1" 'BEGIN { printf "%.2f", t + 0.05 }')"; }

# Runs the game: run NAME MODE SCENE SECONDS INPUT; leaves $out/NAME.png, NAME.log and NAME.opened.
run() {
  local name=$1 mode=$2 scene=$3 seconds=$4 input=$5 app="$bin/Glimmerfir" data
  data=$(mktemp -d -p "$work")
  : > "$out/$name.opened"
  local cmd=(env PATH="$work/path:$PATH" XDG_OPEN_LOG="$out/$name.opened"
    xvfb-run -a -s "-screen 0 ${W}x${H}x24")
  if [ "$mode" = online ]; then app="$work/online/bin/Glimmerfir"; else cmd=(unshare -rn "${cmd[@]}"); fi
  if ! timeout 300 "${cmd[@]}" "$app" --size "${W}x${H}" --seed 7 --scene "$scene" --frames $((seconds * 60)) \
      --input "$input" --screenshot "$out/$name.png" --data-dir "$data" > "$out/$name.log" 2>&1; then
    fail "$name: the game did not run to its end (see $out/$name.log)"
  fi
  cp "$data/log.txt" "$out/$name.game-log.txt" 2>/dev/null || true
}

# The addresses the opener was given, one a line; fails when a call had other than one argument.
opened() {
  awk -v name="$1" '/^call / { if ($2 != 1) { print "FAIL " name ": the opener was called with " $2 " arguments" > "/dev/stderr" } next } { print }' "$out/$1.opened"
}

for size in "${sizes[@]}"; do
  W=${size%x*}; H=${size#*x}
  for mode in offline online; do
    tag="$mode-$size"
    # The gate's question with seed 7 is 26 - ? = 12: the parent taps 1, then 4.
    walk="$work/walk-$tag.txt"
    {
      printf '2.50 down %s\n2.55 up\n' "$(px_parents)"
      tap 4.00 -216 -62; tap 4.40 107 -62
      tap 8.0 -96 80                                                 # more info
      tap 10.0 -190 40; echo "12.0 key back"                         # terms
      tap 14.0 190 40; echo "16.0 key back"                          # privacy
      tap 18.0 -190 -100; echo "20.0 key back"                       # contact
      tap 22.0 190 -100; echo "24.0 key back"                        # disclaimer
      echo "26.0 key back"                                           # back to the parents' area
      tap 28.0 96 80; echo "30.0 key back"                           # help
      if [ "$mode" = online ]; then tap 32.0 -290 80; echo "34.0 key back"; fi   # more games (hidden offline)
      tap 36.0 290 80                                                # rate (hidden offline)
      tap 38.0 210 -160                                              # the promotion
      tap 40.0 -190 -160                                             # settings
      tap 42.0 190 -296                                              # open the data folder
      echo "44.0 key back"
    } > "$walk"
    run "walk-$tag" "$mode" Title 46 "$walk"
    got=$(opened "walk-$tag" 2>> "$out/walk-$tag.problems"; true)
    [ -s "$out/walk-$tag.problems" ] && fail "$(cat "$out/walk-$tag.problems")"
    printf '%s\n' "$got" > "$out/walk-$tag.addresses"
    if [ "$mode" = online ]; then
      expected=("^$pages/terms\.html\?pl=[0-9]+&loc=[0-9A-Za-z_-]+&wv=1$" "^$pages/privacy\.html\?" "^$pages/contact\.html\?"
        "^$pages/disclaimer\.html\?" "^$pages/moregames\.html\?" "^https://[^ ]+glimmerfir" "^$pages/promo\.html\?app=8&"
        "^file://$work/[^/]+$")
    else
      expected=("^file:///.*/WebViews/terms\.html$" "^file:///.*/WebViews/privacy\.html$" "^file:///.*/WebViews/contact\.html$"
        "^file:///.*/WebViews/disclaimer\.html$" "^file:///.*/WebViews/promo\.html$" "^file://$work/[^/]+$")
    fi
    mapfile -t lines <<< "$got"
    [ ${#lines[@]} -eq ${#expected[@]} ] || fail "walk-$tag: ${#lines[@]} addresses opened, ${#expected[@]} expected: ${lines[*]}"
    for i in "${!expected[@]}"; do
      [[ "${lines[$i]:-}" =~ ${expected[$i]} ]] || fail "walk-$tag: address $((i + 1)) is \"${lines[$i]:-}\", expected ${expected[$i]}"
    done
    grep -q "ParentsArea" "$out/walk-$tag.game-log.txt" 2>/dev/null || fail "walk-$tag: the gate did not lead to the parents' area"

    # The pictures, each page reached from the parents' area.
    echo "" > "$work/none.txt"
    run "parents-area-$tag" "$mode" ParentsArea 3 "$work/none.txt"
    tap 1.5 -96 80 > "$work/more-info.txt"; run "more-info-$tag" "$mode" ParentsArea 4 "$work/more-info.txt"
    tap 1.5 96 80 > "$work/help.txt"; run "help-$tag" "$mode" ParentsArea 5 "$work/help.txt"
    { tap 1.5 -96 80; tap 3.5 190 40; } > "$work/card.txt"; run "card-$tag" "$mode" ParentsArea 6 "$work/card.txt"
    tap 1.5 -190 -160 > "$work/settings.txt"; run "settings-$tag" "$mode" ParentsArea 4 "$work/settings.txt"
  done
done

echo "screenshots and logs in $out"
[ "$failures" -eq 0 ] && echo "grown-ups-window: all checks passed" || { echo "grown-ups-window: $failures failed"; exit 1; }
