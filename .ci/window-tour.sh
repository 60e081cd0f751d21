#!/usr/bin/env bash
# The tour in a real window under a virtual screen: every scene drawn, a picture of each.
# Fails when the game fails, when no picture was written, or when a picture is one flat colour.
# Usage: .ci/window-tour.sh [SCREENSHOT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."

shots="${1:-${DUSTLINE_SCREENSHOTS:-$(mktemp -d)/screenshots}}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# What the window needs: a virtual X server, OpenGL in software, a font, the sound library
# (Raylib's bundled library loads these itself), and ImageMagick to judge the pictures.
need=()
command -v xvfb-run >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
command -v fc-match >/dev/null || need+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
command -v identify >/dev/null || need+=(imagemagick)
for lib in libGL.so.1:libgl1 libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 \
           libXcursor.so.1:libxcursor1 libXinerama.so.1:libxinerama1 libasound.so.2:libasound2; do
    ldconfig -p | grep -q "${lib%%:*}" || need+=("${lib##*:}")
done
ls /usr/lib/*/dri/swrast_dri.so /usr/lib/*/dri/llvmpipe_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0)
if [ ${#need[@]} -gt 0 ]; then
    echo "installing: ${need[*]}"
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null
fi

rm -rf "$shots"; mkdir -p "$shots"
echo "window tour: pictures go to $shots"
status=0
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run -c Release --project src/Desktop -- --tour --screenshots "$shots" --data-dir "$data" || status=$?
if [ "$status" -ne 0 ]; then
    echo "window tour failed: the game exited with $status"
    exit 1
fi

count=0
flat=0
for png in "$shots"/*.png; do
    [ -e "$png" ] || continue
    count=$((count + 1))
    colours="$(identify -format '%k' "$png")"
    if [ "$colours" -le 1 ]; then
        echo "window tour failed: $png is a single colour"
        flat=$((flat + 1))
    fi
done
if [ "$count" -eq 0 ]; then
    echo "window tour failed: no picture was written"
    exit 1
fi
[ "$flat" -eq 0 ] || exit 1
echo "window tour passed: $count pictures in $shots"
