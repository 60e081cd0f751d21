#!/usr/bin/env bash
# The window's memory over a long loop of scene changes under a virtual screen (by hand; not in CI).
# Rides menu -> mode -> bike -> level -> stunt, race, free ride, the garage and a highway run,
# again and again, and samples the game's resident memory every SAMPLE seconds.
# Prints `key: value` lines: rss-mb-start (after the first menu), rss-mb-at-N and anon-mb-at-N (the
# part not backed by files: heaps, the graphics driver's buffers) for every 5 minutes, rss-mb-end,
# mb-per-minute and anon-mb-per-minute (from minute 5 to the end) and loops (scene rounds completed).
# GAME_ARGS adds options to the game (e.g. "--size 640x360" with DUSTLINE_QUALITY=Low for more rounds a minute).
# MEMORY_LOG=FILE keeps the game's output (with DUSTLINE_MEMORY_STATS=1 it says what the window keeps).
# Usage: tools/window-memory.sh [MINUTES (default 20)] [GAME_DIR (a built src/Desktop/bin/Release/net10.0)]
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-20}"
game_dir="${2:-src/Desktop/bin/Release/net10.0}"
sample="${SAMPLE:-30}"
if [ "${2:-}" = "" ]; then dotnet build -c Release src/Desktop/Desktop.csproj >/dev/null; fi
game="$(cd "$game_dir" && pwd)/Dustline.Desktop.dll"
[ -e "$game" ] || { echo "no game at $game"; exit 2; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
data="$work/data"; mkdir -p "$data"

# Past the first launch: no cut scene, no consent question, no controls card; coins for nothing.
printf 'set SkipCut int 1\nset GDPRConsentAd int 1\nset ControlsCardSeen int 1\n' > "$work/seed.txt"
dotnet "$game" --headless --script "$work/seed.txt" --data-dir "$data" >/dev/null

# One round of scene changes; only clicks and waits, so a slow frame cannot fail it.
round() {
    cat <<'R'
click PlayButton
wait 10.5
click StuntButton
wait 10.5
click SelectButton
wait 10.5
click StuntLevel1
wait 10.5
press Up
wait 4
release Up
click PauseButton
click PauseHomeButton
wait 4.5
click RaceButton
wait 10.5
click SelectButton
wait 10.5
click RaceLevel1
wait 10.5
wait 8
click PauseButton
click PauseHomeButton
wait 8.5
click OpenWorldButton
wait 10.5
click SelectButton
wait 10.5
press Up
wait 4
release Up
click PauseButton
click PauseHomeButton
wait 4.5
click VillageButton
wait 10.5
click SelectButton
wait 10.5
press Up
wait 3
release Up
click PauseButton
click PauseHomeButton
wait 4.5
click HighwayButton
wait 10.5
click "Play button"
wait 0.7
click "Race button"
wait 0.5
click "Location day"
wait 12
click "Options button"
click "Close options"
wait 3
R
    # The run ends at the sixth hit: ride into the oncoming lanes and wait for the game-over buttons.
    printf 'hold A 0.6\n'
    for _ in $(seq 1 40); do printf 'wait 3\nhold D 0.3\nhold A 0.3\n'; done
    cat <<'R'
click "Leave button"
wait 10.5
click BackButton
wait 10.5
R
}
{
    echo "ads fill 0"
    echo "wait 10.5"
    echo "expect-scene Menu"
    for _ in $(seq 1 400); do round; done
} > "$work/loop.txt"

cat > "$work/run.sh" <<'INNER'
#!/usr/bin/env bash
set -u
dotnet "$1" --script "$2/loop.txt" --data-dir "$2/data" --seed 7 --ad-fill 0 $GAME_ARGS >"$2/game.log" 2>&1 &
echo $! > "$2/pid"
wait
INNER
GAME_ARGS="${GAME_ARGS:-}" xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/run.sh" "$game" "$work" &
runner=$!

for _ in $(seq 1 120); do [ -s "$work/pid" ] && grep -q '^scene: Menu' "$work/game.log" 2>/dev/null && break; sleep 0.5; done
pid="$(cat "$work/pid" 2>/dev/null || true)"
if [ -z "$pid" ] || ! grep -q '^scene: Menu' "$work/game.log"; then echo "the game never reached the menu"; cat "$work/game.log"; kill "$runner" 2>/dev/null; exit 1; fi

rss() { awk '/^VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null; }
anon() { awk '/^RssAnon/ {print $2}' "/proc/$pid/status" 2>/dev/null; }
start=$(date +%s)
first="$(rss)"
echo "rss-mb-start: $((first / 1024))"
declare -a at
end=$((start + minutes * 60))
last="$first"
while [ "$(date +%s)" -lt "$end" ]; do
    sleep "$sample"
    now="$(rss)"
    if [ -z "$now" ]; then echo "the game stopped early:"; tail -5 "$work/game.log"; exit 1; fi
    last="$now"
    a="$(anon)"
    min=$(( ($(date +%s) - start) / 60 ))
    echo "$(( $(date +%s) - start )) $now $a" >> "$work/samples"
    if [ $((min % 5)) -eq 0 ] && [ -z "${at[$min]:-}" ] && [ "$min" -gt 0 ]; then at[$min]="$now"; echo "rss-mb-at-$min: $((now / 1024))"; echo "anon-mb-at-$min: $((a / 1024))"; fi
done
kill "$pid" 2>/dev/null || true
wait "$runner" 2>/dev/null || true
echo "rss-mb-end: $((last / 1024))"
# Least-squares slope of the samples from minute 5 on.
for col in 2 3; do
    awk -v c="$col" '$1 >= 300 { n++; sx += $1; sy += $c; sxx += $1 * $1; sxy += $1 * $c }
         END { k = c == 2 ? "mb-per-minute" : "anon-mb-per-minute"
               if (n > 1) printf "%s: %.2f\n", k, (n * sxy - sx * sy) / (n * sxx - sx * sx) * 60 / 1024; else print k ": n/a" }' "$work/samples"
done
echo "loops: $(grep -c '^ok: click "Leave button"' "$work/game.log" || true)"
[ -n "${MEMORY_LOG:-}" ] && cp "$work/game.log" "$MEMORY_LOG"
if grep -q '^failed:' "$work/game.log"; then echo "script: $(grep '^failed:' "$work/game.log" | head -1)"; fi
