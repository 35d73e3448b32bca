#!/usr/bin/env bash
# Takes the gallery's pictures: each moment of moments.txt at 1280x720 and 1920x1080.
# Usage: tools/gallery/shoot.sh OUT_DIR DISPLAY [NAME_FILTER]   (run from the repository's root, after a build)
set -euo pipefail
out=${1:?out dir}; display=${2:?xvfb display number}; filter=${3:-}
mkdir -p "$out/rec"
# GAME: the game to run, by default the built one in this tree (a copy of its output keeps a run steady while you build).
game=${GAME:-"dotnet run --no-build --project src/Desktop --"}
grep -v "^#" "${MOMENTS:-tools/gallery/moments.txt}" | while IFS='|' read -r name level lines extra; do
  name=$(echo $name); level=$(echo $level); lines=$(echo $lines)
  [[ -n "$filter" && "$name" != *$filter* ]] && continue
  sc="$out/rec/$name.scenario"
  head -n "$lines" "tests/Game.Tests/Scenarios/$level.scenario" > "$sc"
  [[ -n "${extra// }" ]] && echo "$extra" >> "$sc"
  $game --headless --scenario "$sc" --record "$out/rec/$name.cmrec" > /dev/null 2> "$out/rec/$name.log" || { echo "$name: scenario failed"; tail -3 "$out/rec/$name.log"; continue; }
  for size in 1280x720 1920x1080; do
    mode=--windowed; [[ $size == 1920x1080 ]] && mode=--fullscreen
    # On a loaded machine the virtual screen sometimes fails to come up: such a run is tried again.
    for try in 1 2 3; do
      xvfb-run -n "$display" -s "-screen 0 ${size}x24" $game --replay "$out/rec/$name.cmrec" $mode --screenshot "$out/$name-${size%%x*}.png" --after 100000 \
        > "$out/rec/$name-$size.log" 2>&1 && break
      [[ $try == 3 ]] && { echo "$name $size: replay did not match or failed"; tail -2 "$out/rec/$name-$size.log"; }
      sleep 3
    done
  done
  echo "$name done"
done
