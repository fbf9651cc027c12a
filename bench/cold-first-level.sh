#!/usr/bin/env bash
# The first level of a fresh process, JIT build against the ReadyToRun build that scripts/play
# starts, interleaved: each round starts both cold and autoplays 900 frames in a window (the first
# level and its win). Prints each run's frame-stats and wall time. Run under xvfb-run.
set -eu
cd "$(dirname "$0")/.."
rounds=${1:-3}
jit=$(mktemp -d); r2r=$(mktemp -d)
trap 'rm -rf "$jit" "$r2r"' EXIT
dotnet publish src/game -c Release -o "$jit" -v q --nologo >/dev/null
dotnet publish src/game -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$r2r" -v q --nologo >/dev/null
for round in $(seq "$rounds"); do
  for build in jit r2r; do
    dir=$jit; [ "$build" = r2r ] && dir=$r2r
    data=$(mktemp -d)
    start=$(date +%s.%N)
    line=$(dotnet "$dir/Drillway.dll" --data-dir "$data" --seed 1 --autoplay --frames 900 --frame-stats | grep '^frame-stats')
    end=$(date +%s.%N)
    rm -rf "$data"
    printf 'round %s %s: %s, wall_s %.2f\n' "$round" "$build" "$line" "$(echo "$end - $start" | bc)"
  done
done
