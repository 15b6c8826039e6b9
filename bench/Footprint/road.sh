#!/usr/bin/env bash
# Peak resident memory (GNU time's maximum resident set size) of a published program over the road:
# the title, Start, the building, floor 3 and the rider dragged into the garden, 2000 frames at a fixed step.
# Usage: bench/Footprint/road.sh PUBLISHED_FOLDER [RUNS]
set -euo pipefail
out=${1:?published folder}
runs=${2:-3}
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 1280x800x24" /usr/bin/time -f "%M" -o /tmp/footprint-road.$$ \
    "$out/Dwellton.Desktop" --frames 2000 --frame-time 0.0166667 --seed 1 \
    --press 741,459@361-364 --press 834,392@876-879 --press 719,478\>618,324@1241-1276 >/dev/null 2>&1
  echo "road peak: $(( $(cat /tmp/footprint-road.$$) / 1024 )) MiB"
done
rm -f /tmp/footprint-road.$$
