#!/usr/bin/env bash
# Puts the pictures shoot.sh took into docs/gallery, shrunk to 640x360 with a small palette so the
# whole gallery stays a few megabytes. Usage: tools/gallery/publish.sh SHOT_DIR (from the repository's root).
set -euo pipefail
shots=${1:?shot dir}
rm -f docs/gallery/*.png
mkdir -p docs/gallery
for f in "$shots"/*.png; do
  convert "$f" -resize 640x360 -colors 96 "PNG8:docs/gallery/$(basename "$f")"
done
du -sh docs/gallery
