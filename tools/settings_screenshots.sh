#!/usr/bin/env bash
# The settings, key bindings and controls screens as a player opens them (real clicks and keys
# under Xvfb), into docs/screenshots/ (or OUT_DIR: tools/settings_screenshots.sh [OUT_DIR]). The bindings page is shown with a clash: Double speed
# bound to P, which Pause has too. Needs a Release build, Xvfb, xdotool and ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
out="${1:-docs/screenshots}"
mkdir -p "$out"
data=$(mktemp -d)
game=
# A step that fails ends the script: the game it started goes with it.
trap '[ -n "$game" ] && kill "$game" 2>/dev/null; rm -rf "$data"' EXIT
dotnet src/CatapultKeep.Desktop/bin/Release/net10.0/CatapultKeep.dll --data-dir "$data" --width 1280 --height 720 > "$data/out.txt" 2>&1 &
game=$!
sleep 4
win=$(xdotool search --name "Catapult Keep" | head -1 || true)
if [ -z "$win" ]; then
  echo "the game's window did not appear; its output:" >&2
  cat "$data/out.txt" >&2
  exit 1
fi
xdotool windowmove "$win" 0 0
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.6; }
key() { xdotool keydown "$1"; sleep 0.12; xdotool keyup "$1"; sleep 0.5; }
shot() { import -window "$win" "$out/$1"; echo "wrote $out/$1"; }
key Escape              # the pause menu
click 640 351           # SETTINGS
shot settings-screen.png
click 507 635           # KEYS
click 733 415           # Double speed's keys
key p
xdotool mousemove --window "$win" 1240 700
sleep 0.3
shot bindings-screen.png
click 507 655           # RESET
key Escape              # back to the settings screen
key Escape              # back to the pause menu
click 640 425           # CONTROLS
shot controls-screen.png
kill -TERM "$game"
wait "$game" || true
game=
