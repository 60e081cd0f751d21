#!/usr/bin/env bash
# The tour in a real window under a virtual screen: every scene drawn, a picture of each.
# Fails when the game fails, when no picture was written, or when a picture is one flat colour.
# The tour runs twice: at 1280x720, and at 800x600 with its pictures in the subfolder 800x600.
# Then: a quick click sent as real X events (press and release back to back, as a touchpad tap
# sends them) must work in the window, so must eight quick key taps on the bike screen, a display without OpenGL must give one line and a
# non-zero exit instead of a crash, and an empty or unusable --data-dir is a usage error.
# Usage: .ci/window-tour.sh [SCREENSHOT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."

shots="${1:-${DUSTLINE_SCREENSHOTS:-$(mktemp -d)/screenshots}}"

# What the window needs: a virtual X server, OpenGL in software, a font, the sound library
# (Raylib's bundled library loads these itself), and ImageMagick to judge the pictures.
need=()
command -v xvfb-run >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
command -v fc-match >/dev/null || need+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
command -v identify >/dev/null || need+=(imagemagick)
command -v xdotool >/dev/null || need+=(xdotool)
for lib in libGL.so.1:libgl1 libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 \
           libXcursor.so.1:libxcursor1 libXinerama.so.1:libxinerama1 libasound.so.2:libasound2; do
    ldconfig -p | grep -q "${lib%%:*}" || need+=("${lib##*:}")
done
# Mesa's software renderer under either of its names, and the GLX side that loads it.
[ -n "$(ls /usr/lib/*/dri/swrast_dri.so /usr/lib/*/dri/llvmpipe_dri.so 2>/dev/null)" ] || need+=(libgl1-mesa-dri)
ldconfig -p | grep -q libGLX_mesa.so.0 || need+=(libglx-mesa0)
if [ ${#need[@]} -gt 0 ]; then
    echo "installing: ${need[*]}"
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null
fi

rm -rf "$shots"; mkdir -p "$shots"
echo "window tour: pictures go to $shots"
# One tour in a window: run_tour SCREEN DIR [OPTIONS...] writes its pictures to DIR and leaves
# tour_status and its log. A busy machine can hand two virtual screens the same display, which then
# goes away under the game before it draws anything ("Failed to open display"): that start is tried
# again, a failing tour is not.
tour_logs="$(mktemp -d)"
trap 'rm -rf "$tour_logs"' EXIT
run_tour() {
    local screen="$1" dir="$2" try tour_data
    shift 2
    tour_log="$tour_logs/tour-$screen.log"
    for try in 1 2 3; do
        tour_data="$(mktemp -d -p "$tour_logs")"
        rm -rf "$dir"; mkdir -p "$dir"
        set +e
        xvfb-run -a -s "-screen 0 ${screen}x24" \
            dotnet run -c Release --project src/Desktop -- --tour "$@" --screenshots "$dir" --data-dir "$tour_data" 2>&1 | tee "$tour_log"
        tour_status=${PIPESTATUS[0]}
        set -e
        if [ "$tour_status" -ne 0 ] && grep -q 'Failed to open display' "$tour_log" && [ -z "$(ls -A "$dir")" ]; then
            echo "window tour at $screen: the virtual screen went away before the game started (try $try), trying again"
            sleep 2
            continue
        fi
        return 0
    done
}

run_tour 1280x720 "$shots"
if [ "$tour_status" -ne 0 ]; then
    echo "window tour failed: the game exited with $tour_status"
    exit 1
fi

# The same tour again in a small 800x600 window, pictures in a subfolder: text and panels must fit there too.
small="$shots/800x600"
run_tour 800x600 "$small" --size 800x600
if [ "$tour_status" -ne 0 ]; then
    echo "window tour failed: at 800x600 the game exited with $tour_status"
    exit 1
fi
small_size="$(identify -format '%wx%h\n' "$small"/*.png 2>/dev/null | sort -u | tr '\n' ' ')"
if [ "$small_size" != "800x600 " ]; then
    echo "window tour failed: the 800x600 pictures are $small_size"
    exit 1
fi

count=0
flat=0
for png in "$shots"/*.png "$small"/*.png; do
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
echo "window tour passed: $count pictures in $shots (and at 800x600 in $small)"

# ---- a quick click in the window, as real X events ----
click_data="$(mktemp -d)"
trap 'rm -rf "$tour_logs" "$click_data"' EXIT
# Start past the first-launch cut scene and the consent question, so the menu comes straight after the splash.
printf 'set SkipCut int 1\nset GDPRConsentAd int 1\n' > "$click_data/seed.txt"
dotnet run -c Release --no-build --project src/Desktop -- --headless --script "$click_data/seed.txt" --data-dir "$click_data" >/dev/null
cat > "$click_data/click.sh" <<'INNER'
#!/usr/bin/env bash
# Runs on the virtual screen: the game in a window, the menu's Play button tapped once (no ad fills, so none covers it).
set -u
log="$1/game.log"
dotnet run -c Release --no-build --project src/Desktop -- --data-dir "$1" --ad-fill 0 >"$log" 2>&1 &
game=$!
stop() { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; }
for _ in $(seq 1 120); do grep -q '^scene: Menu' "$log" && break; sleep 0.5; done
if ! grep -q '^scene: Menu' "$log"; then echo "quick click: the menu never came"; cat "$log"; stop; exit 3; fi
sleep 1.5
window="$(xdotool search --name '^Dustline$' | head -1)"
if [ -z "$window" ]; then echo "quick click: no game window"; stop; exit 3; fi
# The Play button's middle on the 1280x720 canvas; press and release with nothing in between.
xdotool mousemove --window "$window" 270 280 mousedown 1 mouseup 1
for _ in $(seq 1 60); do grep -q '^scene: Mode' "$log" && break; sleep 0.5; done
if grep -q '^scene: Mode' "$log"; then status=0; else echo "quick click: Play did not answer a press and release sent together"; status=1; fi
stop
echo "$status" > "$1/click-status"
exit "$status"
INNER
# Exit 3 means the virtual screen or the window never came up (a busy machine can hand two
# servers the same display); that is tried again, a lost click is not.
for try in 1 2 3; do
    rm -f "$click_data/click-status"
    set +e
    xvfb-run -a -s "-screen 0 1280x720x24" bash "$click_data/click.sh" "$click_data"
    click_status=$?
    set -e
    # The click's own verdict, when it got that far: xvfb-run's clean-up can change the exit code.
    [ -s "$click_data/click-status" ] && click_status="$(cat "$click_data/click-status")"
    [ "$click_status" -eq 3 ] || break
    echo "quick click: the window did not come up (try $try), trying again"
    sleep 2
done
if [ "$click_status" -ne 0 ]; then
    echo "window tour failed: a quick click was lost"
    exit 1
fi
echo "quick click passed: a press and release sent back to back opened the mode screen"

# ---- quick key taps in the window, as real X events ----
key_data="$(mktemp -d)"
trap 'rm -rf "$tour_logs" "$click_data" "$key_data"' EXIT
# Every bike open, so Enter on any of them rides it (and stores which).
printf 'set SkipCut int 1\nset GDPRConsentAd int 1\nset UnlockBikes int 7\n' > "$key_data/seed.txt"
dotnet run -c Release --no-build --project src/Desktop -- --headless --script "$key_data/seed.txt" --data-dir "$key_data" >/dev/null
cat > "$key_data/keys.sh" <<'INNER'
#!/usr/bin/env bash
# Runs on the virtual screen: on the bike screen, seven taps of Right and one of Left sent back to
# back (each press and release together, as a quick typist's keys arrive), then Enter rides the bike.
set -u
log="$1/game.log"
dotnet run -c Release --no-build --project src/Desktop -- --data-dir "$1" --ad-fill 0 >"$log" 2>&1 &
game=$!
stop() { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; }
wait_for() { for _ in $(seq 1 "$2"); do grep -q "^scene: $1" "$log" && return 0; sleep 0.5; done; return 1; }
if ! wait_for Menu 120; then echo "quick keys: the menu never came"; cat "$log"; stop; exit 3; fi
sleep 1.5
window="$(xdotool search --name '^Dustline$' | head -1)"
if [ -z "$window" ]; then echo "quick keys: no game window"; stop; exit 3; fi
xdotool mousemove --window "$window" 270 280 mousedown 1 mouseup 1
if ! wait_for Mode 60; then echo "quick keys: Play did not open the mode screen"; stop; exit 3; fi
sleep 1.5
# The Stunts card's middle.
xdotool mousemove --window "$window" 493 350 mousedown 1 mouseup 1
if ! wait_for Player 60; then echo "quick keys: the bike screen never came"; stop; exit 3; fi
sleep 1.5
# Each tap's press and release go together; 30 ms between taps, since two taps of one key closer
# than that look to the window library like a held key's repeat.
for k in Right Right Right Right Right Right Right Left; do xdotool key "$k"; sleep 0.03; done
sleep 1
xdotool key Return
wait_for Level 60
stop
echo 0 > "$1/keys-status"
INNER
for try in 1 2 3; do
    rm -f "$key_data/keys-status"
    set +e
    xvfb-run -a -s "-screen 0 1280x720x24" bash "$key_data/keys.sh" "$key_data"
    keys_status=$?
    set -e
    [ -s "$key_data/keys-status" ] && keys_status="$(cat "$key_data/keys-status")"
    [ "$keys_status" -eq 3 ] || break
    echo "quick keys: the window did not come up (try $try), trying again"
    sleep 2
done
printf 'expect-store SelectedBike 6\n' > "$key_data/check.txt"
if [ "$keys_status" -ne 0 ] || ! dotnet run -c Release --no-build --project src/Desktop -- --headless --script "$key_data/check.txt" --data-dir "$key_data" >"$key_data/check.log" 2>&1; then
    echo "window tour failed: quick key taps were lost (eight taps should leave bike 6 chosen):"
    grep -h 'failed:' "$key_data/check.log" || true
    exit 1
fi
echo "quick keys passed: eight key taps sent back to back moved exactly eight bikes"

# ---- a display that cannot give a window ----
set +e
no_gl="$(xvfb-run -a -s "-screen 0 1280x720x24 -extension GLX" \
    dotnet run -c Release --no-build --project src/Desktop -- --data-dir "$click_data" 2>&1 >/dev/null)"
no_gl_status=$?
set -e
# xvfb-run's own complaints (a busy machine can make its clean-up fail) are not the game's words.
no_gl="$(printf '%s\n' "$no_gl" | grep -v '^xvfb-run: ' || true)"
no_gl_lines="$(printf '%s\n' "$no_gl" | grep -c . || true)"
if [ "$no_gl_status" -eq 0 ] || [ "$no_gl_status" -ge 128 ] || [ "$no_gl_lines" -ne 1 ]; then
    echo "window tour failed: without OpenGL the game exited with $no_gl_status and said:"
    printf '%s\n' "$no_gl"
    exit 1
fi
echo "no-window check passed: exit $no_gl_status, \"$no_gl\""

# ---- unusable data folders are usage errors ----
for bad in "" "$click_data/seed.txt"; do
    set +e
    dotnet run -c Release --no-build --project src/Desktop -- --headless --data-dir "$bad" >/dev/null 2>"$click_data/usage.txt"
    code=$?
    set -e
    if [ "$code" -ne 2 ] || ! grep -q 'usage\|dustline \[' "$click_data/usage.txt"; then
        echo "window tour failed: --data-dir '$bad' exited with $code:"
        cat "$click_data/usage.txt"
        exit 1
    fi
done
echo "data folder check passed: an empty or unusable --data-dir exits 2 with the usage"
