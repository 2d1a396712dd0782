#!/bin/bash
# Traces every allocation of the stress runner's measured stretch and lists them by site.
#   tools/trace_stretch.sh OUT_DIR RUNNER_ARGS...     e.g. tools/trace_stretch.sh /tmp/t --sizes 500 --warmup 600 --frames 600
# Needs dotnet-trace (dotnet tool install -g dotnet-trace) and a Release build of the runner.
# The runtime reports allocations one by one only for types it has seen few of in a session, so
# the session that starts with the process (needed for the runtime to report allocations at all)
# is stopped after the warm-up and a fresh one covers the stretch (see docs/performance.md,
# "How the bytes were found").
set -euo pipefail
set -m
out=$1; shift
frames=600
for ((i = 1; i <= $#; i++)); do
  if [ "${!i}" = "--frames" ]; then j=$((i + 1)); frames=${!j}; fi
done
root=$(cd "$(dirname "$0")/.." && pwd)
runner=$root/bench/CatapultKeep.Stress/bin/Release/net10.0/CatapultKeep.Stress.dll
providers="Microsoft-Windows-DotNETRuntime:0x1280019:5"
trace=$(command -v dotnet-trace || echo "$HOME/.dotnet/tools/dotnet-trace")
mkdir -p "$out"
rm -f "$out/hold.ready" "$out/hold.go" "$out/port.sock"
# A background job of a script ignores SIGINT; the tracer gets the default handler back so that
# SIGINT stops its session.
python3 -c 'import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])' \
  "$trace" collect --diagnostic-port "$out/port.sock" --providers "$providers" -o "$out/start.nettrace" > "$out/start.log" 2>&1 &
first=$!
sleep 1
STRESS_HOLD=$out/hold DOTNET_DiagnosticPorts=$out/port.sock dotnet "$runner" "$@" > "$out/runner.txt" 2>&1 &
run=$!
while [ ! -f "$out/hold.ready" ]; do sleep 0.2; done
kill -INT $first; wait $first || true
"$trace" collect -p $run --providers "$providers" -o "$out/stretch.nettrace" > "$out/stretch.log" 2>&1 &
second=$!
sleep 3
touch "$out/hold.go"
wait $run; wait $second || true
cat "$out/runner.txt"
dotnet run -c Release --project "$root/tools/CatapultKeep.AllocSites" -- "$out/stretch.nettrace" "$frames"
