#!/usr/bin/env bash
# A scripted windowed session of the menu and the run's panels, driven by xdotool; run it inside a
# virtual screen:  xvfb-run -a -s "-screen 0 1280x720x24" tools/panels_session.sh OUTDIR
# It writes menu.png, settings.png, pause.png, resumed.png, gameover.png and back_to_menu.png to OUTDIR
# and ends with the app's own summary line. Interface points are given at the 1920 x 1080 reference
# (centre origin, y up) and turned into window pixels for the 1280 x 720 window.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/panels-session}"
mkdir -p "$out"
data="$(mktemp -d)"
log="$out/app.log"

dotnet build src/App -v q -nologo >/dev/null
dotnet run --no-build --project src/App -- --data-dir "$data" --seed 7 --scene "${SCENE:-0}" >"$log" 2>&1 &
app=$!
trap 'kill "$app" 2>/dev/null || true' EXIT

win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --name "Color Blocks" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || { echo "no window"; cat "$log"; exit 1; }
sleep 1.5

# Reference point (x, y) to window pixels: 1280 / 1920 = 2/3.
px() { echo $(( 640 + $1 * 2 / 3 )) $(( 360 - $2 * 2 / 3 )); }
click() {
  read -r x y < <(px "$1" "$2")
  xdotool mousemove --window "$win" "$x" "$y"
  sleep 0.15
  xdotool mousedown 1
  sleep 0.1
  xdotool mouseup 1
  sleep "${3:-0.6}"
}
shot() { import -window root "$out/$1.png"; echo "shot: $out/$1.png"; }

shot menu
click 0 -220               # settings
shot settings
click 0 -220               # close
click 0 -60 1.5            # start: the game scene
if [ "${SCENE:-0}" = 0 ]; then
  kill "$app"; wait "$app" 2>/dev/null || true
  # The run's own panels are tried in the panels scene until the game scene carries them.
  dotnet run --no-build --project src/App -- --data-dir "$data" --seed 7 --scene PanelsDemo >>"$log" 2>&1 &
  app=$!
  for _ in $(seq 1 100); do
    win=$(xdotool search --name "Color Blocks" 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break
    sleep 0.2
  done
  sleep 1.5
fi
click -600 300             # the stand-in pause button
shot pause
click 0 20                 # resume
shot resumed
click -600 150             # the stand-in end of a run
shot gameover
click 0 -235 1.5           # back to the menu
shot back_to_menu
xdotool key --window "$win" Escape || true
kill "$app" 2>/dev/null || true
wait "$app" 2>/dev/null || true
tail -1 "$log"
