#!/bin/bash
# Plays the built game (Release) for about a minute with real X input events, as a person at the
# keys would: a click on the start prompt, aiming with the arrow keys, holding and releasing Space,
# pausing and resuming. Needs Xvfb and xdotool (apt-get install xvfb xdotool). Writes the log,
# the data folder and a screenshot next to HAND_DIR (default /tmp/ck-hand).
export DISPLAY=:77
Xvfb :77 -screen 0 1280x720x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
rm -rf "${HAND_DIR:-/tmp/ck-hand}"
cd "$(dirname "$0")/.."
dotnet run --project src/CatapultKeep.Desktop -c Release --no-build -- --data-dir "${HAND_DIR:-/tmp/ck-hand}" --frames 4000 --screenshot "${HAND_DIR:-/tmp/ck-hand}".png > "${HAND_DIR:-/tmp/ck-hand}".log 2>&1 &
GPID=$!
sleep 6
WID=$(xdotool search --name "Catapult Keep" | head -1)
echo "window $WID"
xdotool mousemove --window $WID 900 650 click 1
sleep 1
for round in $(seq 1 12); do
  xdotool keydown space; sleep 0.4
  xdotool keydown Up; sleep 0.3; xdotool keyup Up
  sleep 2.6
  xdotool keyup space
  sleep 0.4
done
# open and close the pause menu
xdotool keydown Escape; sleep 0.15; xdotool keyup Escape; sleep 1.5; xdotool keydown Escape; sleep 0.15; xdotool keyup Escape
xdotool key f; sleep 1
wait $GPID
kill $XPID
