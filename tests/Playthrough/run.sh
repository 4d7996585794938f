#!/bin/bash
# Plays the scenes of cases.txt through the player's own inputs in two Release builds and
# compares their last frames pixel by pixel.
#
#   tests/Playthrough/run.sh OLD_ROOT NEW_ROOT OUT_DIR [case filter (grep -E)]
#
# OLD_ROOT and NEW_ROOT are checkouts built with `dotnet build src/App -c Release`. Each case
# line: name scene width height frames inputs|- [store]; `store` names a folder of stores/
# copied into the run's data directory first (an earlier build's progress). Frames are fixed
# at 1/60 s and the seed at 7, so the same build gives the same picture. Writes
# OUT_DIR/{old,new}/NAME.png, OUT_DIR/diff-NAME.png and prints "NAME pixels-that-differ".
set -u
here=$(cd "$(dirname "$0")" && pwd)
old=$1; new=$2; out=$3; filter=${4:-.}
jobs=${JOBS:-6}
mkdir -p "$out/old" "$out/new" "$out/data"

shot() { # side root name scene w h frames inputs store
  local side=$1 root=$2 name=$3 scene=$4 w=$5 h=$6 frames=$7 inputs=$8 store=$9
  local dd="$out/data/$side-$name"
  rm -rf "$dd"; mkdir -p "$dd"
  [ "$store" != - ] && cp "$here/stores/$store/store.dat" "$dd/"
  local args=(--scene "$scene" --width "$w" --height "$h" --frames "$frames" --fixed-dt 0.016666
    --screenshot "$out/$side/$name.png" --data-dir "$dd" --mute --seed 7)
  [ "$inputs" != - ] && args+=(--input "$here/inputs/$inputs")
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" "$root/src/App/bin/Release/net10.0/Rotorstrike" "${args[@]}" \
    > "$out/$side/$name.log" 2>&1 || echo "$side $name failed: see $out/$side/$name.log" >&2
}
export -f shot; export out here

grep -v '^#' "$here/cases.txt" | grep -E "$filter" | while read -r name scene w h frames inputs store; do
  echo "old $old $name $scene $w $h $frames $inputs ${store:--}"
  echo "new $new $name $scene $w $h $frames $inputs ${store:--}"
done | xargs -P "$jobs" -L 1 bash -c 'shot "$@"' _

grep -v '^#' "$here/cases.txt" | grep -E "$filter" | while read -r name _; do
  if [ -f "$out/old/$name.png" ] && [ -f "$out/new/$name.png" ]; then
    echo "$name $(compare -metric AE "$out/old/$name.png" "$out/new/$name.png" "$out/diff-$name.png" 2>&1)"
  else
    echo "$name missing"
  fi
done
