#!/bin/bash
# Plays the cases of cases.txt ROUNDS times in one build (two runs a round, through run.sh with
# the build on both sides) and lists every case whose last frame is not pixel-identical in all
# of them: with frames fixed at 1/60 s and the seed at 7, any difference is the build depending
# on timing (threads, the machine's load).
#
#   tests/Playthrough/repeat.sh ROOT OUT_DIR ROUNDS [case filter (grep -E)]
#
# Writes OUT_DIR/rN/ as run.sh does and prints "NAME runs-that-differ-from-the-first/runs
# most-pixels" for the cases that differ, then "identical: N of M cases".
set -u
here=$(cd "$(dirname "$0")" && pwd)
root=$1; out=$2; rounds=$3; filter=${4:-.}
mkdir -p "$out"
for r in $(seq 1 "$rounds"); do
  "$here/run.sh" "$root" "$root" "$out/r$r" "$filter" > "$out/r$r.txt"
done

same=0; all=0
while read -r name _; do
  all=$((all + 1))
  first="$out/r1/old/$name.png"
  differ=0; runs=0; most=0
  for r in $(seq 1 "$rounds"); do
    for side in old new; do
      shot="$out/r$r/$side/$name.png"
      runs=$((runs + 1))
      if [ ! -f "$first" ] || [ ! -f "$shot" ]; then differ=$((differ + 1)); continue; fi
      px=$(compare -metric AE "$first" "$shot" null: 2>&1)
      if [ "$px" != 0 ]; then
        differ=$((differ + 1))
        most=$(awk -v a="$px" -v b="$most" 'BEGIN { printf "%.0f", (a + 0 > b + 0) ? a : b }')
      fi
    done
  done
  if [ "$differ" = 0 ]; then same=$((same + 1)); else echo "$name $differ/$runs $most"; fi
done < <(grep -v '^#' "$here/cases.txt" | grep -E "$filter")
echo "identical: $same of $all cases"
