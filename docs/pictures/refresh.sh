#!/usr/bin/env bash
# Refreshes the README's row of pictures from a window tour's screenshots:
#   bash .ci/window-tour.sh /tmp/shots && bash docs/pictures/refresh.sh /tmp/shots
# Each picture is scaled to 384x216 and written as a small PNG (ImageMagick's convert).
set -euo pipefail
shots="${1:?usage: refresh.sh TOUR_SHOTS_DIR}"
here="$(cd "$(dirname "$0")" && pwd)"
# picture in the README <- screenshot of the tour
pairs=(
    "menu:menu-crosspromo"
    "stunt:stunt-riding"
    "race:race-standings"
    "desert:openworld"
    "village:village-streets"
    "highway:highway-traffic"
    "garage:garage-bought"
    "night:highway-night"
)
for pair in "${pairs[@]}"; do
    name="${pair%%:*}"; shot="$shots/${pair##*:}.png"
    [ -e "$shot" ] || { echo "no $shot: run the window tour first" >&2; exit 1; }
    convert "$shot" -resize 384x216 -strip -colors 200 "PNG8:$here/$name.png"
done
ls -l "$here"/*.png
