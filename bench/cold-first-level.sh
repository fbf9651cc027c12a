#!/usr/bin/env bash
# The first level of a fresh process, JIT build against the ReadyToRun build (published as
# scripts/play publishes the game), in interleaved rounds, frames drawn as fast as they come: time to
# the first frame on screen and the first level's frames. Run under xvfb-run:
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/cold-first-level.sh [rounds]
set -eu
cd "$(dirname "$0")/.."
rounds=${1:-5}
jit=$(mktemp -d); r2r=$(mktemp -d)
trap 'rm -rf "$jit" "$r2r"' EXIT
dotnet publish bench -c Release -o "$jit" -v q --nologo >/dev/null
dotnet publish bench -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$r2r" -v q --nologo >/dev/null
dotnet "$jit/Drillway.Bench.dll" --cold-first-level "$jit/Drillway.Bench.dll" "$r2r/Drillway.Bench.dll" "$rounds"
