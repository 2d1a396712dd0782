#!/usr/bin/env bash
# Draws the game's icon (a castle tower with its launcher's arm and a stone in flight) with
# ImageMagick: the PNG for the window and Linux desktops, the ICO for the Windows executable.
# Run it after changing the drawing and commit both files.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/CatapultKeep.Desktop/assets/icon
mkdir -p "$out"
convert -size 256x256 xc:none -define png:exclude-chunk=date,time \
  -fill '#5d9be0' -draw "roundrectangle 8,8 247,247 44,44" \
  -fill '#4f9a3c' -draw "rectangle 8,178 247,210" -draw "roundrectangle 8,170 247,247 44,44" \
  -fill '#909090' -draw "rectangle 52,96 136,204" \
  -draw "rectangle 48,74 64,98" -draw "rectangle 76,74 92,98" -draw "rectangle 104,74 120,98" -draw "rectangle 124,74 140,98" \
  -fill '#6e6e6e' -draw "rectangle 52,96 136,104" \
  -fill '#2b2b2b' -draw "roundrectangle 80,160 108,204 12,12" \
  -stroke '#6b4423' -strokewidth 10 -draw "line 118,96 176,52" -stroke none \
  -fill none -stroke '#ffffffcc' -strokewidth 6 -draw "stroke-dasharray 12 10 path 'M 196,48 Q 218,36 232,70'" -stroke none \
  -fill '#505050' -draw "circle 182,48 196,48" \
  -depth 8 "PNG32:$out/icon.png"
convert "$out/icon.png" -define png:exclude-chunk=date,time -define icon:auto-resize=256,128,64,48,32,16 "$out/icon.ico"
echo "wrote $out/icon.png and $out/icon.ico"
