#!/usr/bin/env bash
# The downloadable builds: every archive is built and its size printed; the Linux one is unpacked
# into a temporary folder and plays the headless tour there, with no .NET SDK on the path, then
# opens its window on a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
command -v zip >/dev/null || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq zip >/dev/null; }
./release.sh "$version"

check="$(mktemp -d)"
trap 'rm -rf "$check"' EXIT
tar -C "$check" -xzf "dist/Dustline-$version-linux-x64.tar.gz"
game="$check/Dustline-$version-linux-x64/Dustline"
mkdir -p "$check/bin" "$check/home"
# Nothing on the path, no .NET anywhere the game would look for one.
bare=(env -i HOME="$check/home" PATH="$check/bin" DOTNET_ROOT="$check/no-dotnet" LANG=C.UTF-8)
if "${bare[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1; then
    echo "release check failed: dotnet is still on the path" >&2; exit 1
fi
said="$("${bare[@]}" "$game" --version)"
if [ "$said" != "Dustline $version" ]; then
    echo "release check failed: --version said '$said', not 'Dustline $version'" >&2; exit 1
fi
log="$check/tour.log"
set +e
"${bare[@]}" "$game" --headless --tour --data-dir "$check/data" >"$log" 2>&1
status=$?
set -e
if [ "$status" -ne 0 ] || ! grep -q '^scene: Menu' "$log"; then
    echo "release check failed: the unpacked build's tour exited with $status" >&2
    tail -20 "$log" >&2
    exit 1
fi
echo "release check: the unpacked linux-x64 build rode the headless tour ($(grep -c '^scene: ' "$log") scene loads) without the SDK"

# Its window on a virtual screen: the native window library travels inside the build.
printf 'wait 2\nscreenshot build-splash\n' > "$check/window.txt"
status=0
xvfb-run -a -s "-screen 0 1280x720x24" "$game" --script "$check/window.txt" --screenshots "$check/shots" \
    --data-dir "$check/data2" >"$check/window.log" 2>&1 || status=$?
if [ "$status" -ne 0 ] || [ ! -s "$check/shots/build-splash.png" ]; then
    echo "release check failed: the unpacked build's window exited with $status" >&2
    tail -20 "$check/window.log" >&2
    exit 1
fi
echo "release check: the unpacked build opened its window and wrote a picture"
for a in dist/Dustline-"$version"-*; do
    echo "release-size-$(basename "$a" | sed "s/^Dustline-$version-//; s/\.tar\.gz$//; s/\.zip$//"): $(stat -c %s "$a") bytes ($(du -h "$a" | cut -f1))"
done
