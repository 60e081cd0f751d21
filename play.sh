#!/usr/bin/env bash
# Play Dustline. With a display, the game opens in a window (arguments go to the game).
# Without one, it rides the tour on a virtual screen and keeps a picture of every scene.
set -euo pipefail
cd "$(dirname "$0")"

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
    exec dotnet run -c Release --project src/Desktop -- "$@"
fi

if ! command -v xvfb-run >/dev/null; then
    echo "No display found; installing a virtual screen (Xvfb) to show the tour on."
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq xvfb xauth fontconfig fonts-dejavu-core \
        libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 >/dev/null
fi

shots="${DUSTLINE_SCREENSHOTS:-$PWD/screenshots}"
mkdir -p "$shots"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
echo "No display found: riding the tour on a virtual screen."
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run -c Release --project src/Desktop -- --tour --screenshots "$shots" --data-dir "$data" "$@"
echo "Screenshots of every scene are in $shots"
