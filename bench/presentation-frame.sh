#!/bin/bash
# The frame of this build against another build of the game (main, by default) on the heaviest level
# (the fifth day's second, the most wall pieces) in the default window, autoplayed, at Auto and at
# High, the two builds taking turns in every round so a busy machine slows them alike. Prints each
# run's frame-stats line and the median of the medians per build and quality.
# Usage: [FRAMES=n] xvfb-run -a -s "-screen 0 1280x1024x24" bench/presentation-frame.sh [other-ref] [rounds]
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
ref=${1:-main}
rounds=${2:-3}
work=$(mktemp -d)
trap 'git -C "$here" worktree remove --force "$work/other" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
git -C "$here" worktree add --detach "$work/other" "$ref" >/dev/null 2>&1
dotnet build -c Release "$here/src/game" -o "$work/this" >/dev/null
dotnet build -c Release "$work/other/src/game" -o "$work/that" >/dev/null
run() { # build quality
  local data; data=$(mktemp -d)
  if [ "$2" != auto ]; then printf '{ "graphics_quality": "%s" }\n' "$2" > "$data/settings.json"; fi
  dotnet "$work/$1/Drillway.dll" --data-dir "$data" --level Day5_Level2 --autoplay --seed 1 --frames "${FRAMES:-1500}" --frame-stats 2>&1 \
    | grep '^frame-stats' | head -1 | sed 's/.*median_ms \([0-9.]*\).*/\1/'
  rm -rf "$data"
}
declare -A all
for r in $(seq 1 "$rounds"); do
  for q in auto high; do
    for b in this that; do
      m=$(run $b $q); all[$b-$q]="${all[$b-$q]:-} $m"
      echo "round $r $b $q: median_ms $m"
    done
  done
done
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
for q in auto high; do
  t=$(echo ${all[this-$q]} | tr ' ' '\n' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  o=$(echo ${all[that-$q]} | tr ' ' '\n' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  echo "$q: this $t ms, $ref $o ms, this/$ref $(awk "BEGIN {printf \"%.3f\", $t / $o}")"
done
