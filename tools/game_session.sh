#!/usr/bin/env bash
# One windowed session from the menu to a game over and back, driven by xdotool:
#   tools/game_session.sh [OUTDIR]
# It opens a virtual screen itself (xvfb-run -a) when there is no display. The window's mouse starts the
# run, pauses and resumes it, leaves the game-over panel and quits from the menu; inside the run the bot
# (--bot-runs) plays until it dies. The app's "bot:" lines say what is on screen, and the clicks wait for
# them. Screenshots go to OUTDIR: menu, run, pause, gameover, back_to_menu. It fails when a step does not
# show up in time, a screenshot is missing, or the app did not quit from its menu with exceptions=0.
# Interface points are given at the 1920 x 1080 reference (centre origin, y up) and turned into pixels of
# the 1280 x 720 window.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
out="${1:-/tmp/game-session}"
mkdir -p "$out"
rm -f "$out"/*.png
log="$out/session.log"
data="$(mktemp -d)"
app=""
trap '[ -n "$app" ] && kill "$app" 2>/dev/null; rm -rf "$data"' EXIT
trap 'exit 1' TERM INT

dotnet build src/App -v q -nologo >/dev/null

fail() { echo "session: $*"; echo "--- app output:"; tail -30 "$log"; exit 1; }

# The last thing the bot saw on screen: menu, run, cards, paused or game over.
view() { grep -E '^bot: ' "$log" | tail -1 | sed -E 's/^bot: //; s/ score=.*//' || true; }

wait_view() { # view, seconds
  local limit=$(( $2 * 10 ))
  for _ in $(seq 1 "$limit"); do
    [ "$(view)" = "$1" ] && return 0
    kill -0 "$app" 2>/dev/null || fail "the app exited while waiting for '$1'"
    sleep 0.1
  done
  fail "no '$1' within $2 s (last: '$(view)')"
}

# Reference point (x, y) to window pixels: 1280 / 1920 = 2/3.
px() { echo $(( 640 + $1 * 2 / 3 )) $(( 360 - $2 * 2 / 3 )); }
click() { # x, y
  local x y
  read -r x y < <(px "$1" "$2")
  xdotool mousemove --window "$win" "$x" "$y"
  sleep 0.15
  xdotool mousedown 1
  sleep 0.1
  xdotool mouseup 1
}
shot() {
  import -window root -depth 8 "PNG24:$out/$1.png"
  [ -s "$out/$1.png" ] || fail "no screenshot $1"
  echo "shot: $out/$1.png"
}

dotnet run --no-build --project src/App -- --data-dir "$data" --seed 7 --bot-runs >"$log" 2>&1 &
app=$!
win=""
for _ in $(seq 1 150); do
  win=$(xdotool search --name "Color Blocks" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || fail "no window"

wait_view menu 20
sleep 1
shot menu

click 0 -60                 # start
wait_view run 10
sleep 6                     # the bot takes over a second after the mouse stops
[ "$(view)" = run ] || wait_view run 10
shot run

# Pause from the display's top right button; a card picker may be up, so wait for the run and retry.
for try in 1 2 3; do
  wait_view run 10
  click 870 454
  for _ in $(seq 1 20); do [ "$(view)" = paused ] && break; sleep 0.1; done
  [ "$(view)" = paused ] && break
  [ "$try" -lt 3 ] || fail "the pause button did not pause (last: '$(view)')"
done
sleep 0.5
shot pause
click 0 20                  # resume
wait_view run 5

wait_view "game over" 80               # a run lasts some 15 to 70 s
sleep 1
shot gameover
grep -E '^bot: game over' "$log" | tail -1

click 0 -235                # back to the menu
wait_view menu 10
sleep 1
shot back_to_menu

click 0 -365                # quit: the app closes itself and prints its summary
for _ in $(seq 1 50); do kill -0 "$app" 2>/dev/null || break; sleep 0.2; done
kill -0 "$app" 2>/dev/null && fail "the app did not quit from the menu"
wait "$app" || true
app=""
summary=$(grep -E '^run: ' "$log" | tail -1 || true)
[ -n "$summary" ] || fail "no summary"
echo "$summary"
[[ "$summary" == *"exceptions=0"* ]] || fail "exceptions reported"
for s in menu run pause gameover back_to_menu; do [ -s "$out/$s.png" ] || fail "missing $s.png"; done
