#!/bin/bash
# Makes every screenshot the README and docs/ show, from seeded runs of the built game (Release)
# in a real window under Xvfb at 1280 x 720: the four looks in play, a big fight up close, the
# shop, both level-end windows, the pause menu and the settings. Usage:
#   tools/screenshots.sh [OUT_DIR]     (default docs/screenshots; build with -c Release first)
# Each shot is one run of the battle scene: the level, what it shows, and the frame it is taken at.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
game="src/CatapultKeep.Desktop/bin/Release/net10.0/CatapultKeep"
if [ ! -x "$game" ]; then
  echo "build first: dotnet build CatapultKeep.slnx -c Release" >&2
  exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# name level pose frames
shots=(
  "play-level1 1 play 1500"
  "play-level2-desert 2 play 1500"
  "play-level5 4 play 1500"
  "play-level7-night 6 play 1500"
  "fight-closeup 13 fight 2100"
  "shop 1 shop 120"
  "complete-window 1 complete 300"
  "fail-window 2 fail 300"
  "pause-menu 1 pause 300"
  "settings 1 settings 300"
)

for shot in "${shots[@]}"; do
  read -r name level pose frames <<<"$shot"
  echo "== $name (level template $level, $pose, frame $frames)"
  rm -rf "$work/data"
  xvfb-run -a -s "-screen 0 1280x720x24" "$game" --data-dir "$work/data" --seed 1 \
    --scene battle --level "$level" --pose "$pose" --frames "$frames" --screenshot "$out/$name.png" > "$work/$name.log" 2>&1 \
    || { echo "failed: $name"; cat "$work/$name.log"; exit 1; }
  tail -n 1 "$work/$name.log"
done

# The settings screen, the bindings page and the controls screen, opened with real clicks and keys.
tools/settings_screenshots.sh "$out"
