#!/bin/bash
# Makes every screenshot the README and docs/ show, from seeded runs of the built game (Release)
# in a real window under Xvfb at 1280 x 720: the four looks in play, a big fight up close, the
# shop, both level-end windows and the pause menu; then the settings, key bindings and controls
# screens (tools/settings_screenshots.sh) and red-green simulations of two of the shots. Usage:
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

# name | screen | the game's flags (all runs seeded with --seed 1). The play shots are taken while
# the gunner holds its aim, so the flight path shows.
shots=(
  "play-level1        | 1280x720  | --scene battle --level 1 --frames 600"
  "play-level2-desert | 1280x720  | --scene battle --level 2 --frames 600"
  "play-level5        | 1280x720  | --scene battle --level 4 --frames 600"
  "play-level7-night  | 1280x720  | --scene battle --level 6 --frames 600"
  "play-level10       | 1280x720  | --scene battle --level 9 --frames 600"
  "fight-closeup      | 1280x720  | --scene battle --level 13 --pose fight --army 60 --frames 420"
  "shop               | 1280x720  | --scene battle --level 1 --pose shop --frames 120"
  "complete-window    | 1280x720  | --scene battle --level 1 --pose complete --frames 300"
  "fail-window        | 1280x720  | --scene battle --level 2 --pose fail --frames 300"
  "pause-menu         | 1280x720  | --scene battle --level 1 --pose pause --frames 300"
  "content-figures    | 1280x720  | --scene figures --frames 120"
  "content-battle-level0 | 1280x720 | --scene battle --level 0 --frames 900"
  "content-battle-level4 | 1280x720 | --scene battle --level 4 --frames 900"
  "content-battle-level6 | 1280x720 | --scene battle --level 6 --frames 900"
  "showcase-1280      | 1280x720  | --scene showcase --frames 300"
  "showcase-1920      | 1920x1080 | --scene showcase --width 1920 --height 1080 --frames 300"
  "stress-1280        | 1280x720  | --scene stress --frames 300"
)

for shot in "${shots[@]}"; do
  IFS='|' read -r name screen flags <<<"$shot"
  name=$(echo $name); screen=$(echo $screen)
  echo "== $name ($flags)"
  rm -rf "$work/data"
  # shellcheck disable=SC2086
  xvfb-run -a -s "-screen 0 ${screen}x24" "$game" --data-dir "$work/data" --seed 1 $flags --screenshot "$out/$name.png" > "$work/$name.log" 2>&1 \
    || { echo "failed: $name"; cat "$work/$name.log"; exit 1; }
  grep -E "^frames" "$work/$name.log" || true
done

for name in play-level1 play-level7-night; do
  tools/measure_screens.py deutan "$out/$name.png" "$out/$name-deutan.png"
done

# The settings screen, the bindings page and the controls screen, opened with real clicks and keys.
tools/settings_screenshots.sh "$out"
