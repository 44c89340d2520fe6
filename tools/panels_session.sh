#!/usr/bin/env bash
# A scripted windowed session of the menu and the run's panels, driven by xdotool; run it inside a
# virtual screen:  xvfb-run -a -s "-screen 0 1280x720x24" tools/panels_session.sh OUTDIR
# First the menu: settings opened and closed, then start (the game scene). Then the panels scene: pause,
# resume, the end of a run, back to the menu and quit from there. Screenshots go to OUTDIR. It fails when
# the second app did not quit from its menu or reported exceptions. Interface points are given at the
# 1920 x 1080 reference (centre origin, y up) and turned into pixels of the 1280 x 720 window.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/panels-session}"
mkdir -p "$out"
data="$(mktemp -d)"
app=""
trap '[ -n "$app" ] && kill "$app" 2>/dev/null || true' EXIT

dotnet build src/App -v q -nologo >/dev/null

launch() { # scene, log file
  dotnet run --no-build --project src/App -- --data-dir "$data" --seed 7 --scene "$1" >"$2" 2>&1 &
  app=$!
  win=""
  for _ in $(seq 1 150); do
    win=$(xdotool search --name "Color Blocks" 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break
    sleep 0.2
  done
  [ -n "$win" ] || { echo "no window"; cat "$2"; exit 1; }
  sleep 1.5
}

# Reference point (x, y) to window pixels: 1280 / 1920 = 2/3.
px() { echo $(( 640 + $1 * 2 / 3 )) $(( 360 - $2 * 2 / 3 )); }
click() { # x, y, seconds to wait after
  read -r x y < <(px "$1" "$2")
  xdotool mousemove --window "$win" "$x" "$y"
  sleep 0.15
  xdotool mousedown 1
  sleep 0.1
  xdotool mouseup 1
  sleep "${3:-0.6}"
}
shot() { import -window root "$out/$1.png"; echo "shot: $out/$1.png"; }

launch Menu "$out/menu.log"
shot menu
click 0 -220               # settings
shot settings
click 0 -220               # close
click 0 -60 1.5            # start
shot run
kill "$app"; wait "$app" 2>/dev/null || true

# The run's own panels, in the panels scene until the game scene carries them.
launch PanelsDemo "$out/panels.log"
click -600 300             # the stand-in pause button
shot pause
click 0 20                 # resume
shot resumed
click -600 150             # the stand-in end of a run
shot gameover
click 0 -235 1.5           # back to the menu
shot back_to_menu
click 0 -365 0.2           # quit: the app closes itself and prints its summary
for _ in $(seq 1 50); do kill -0 "$app" 2>/dev/null || break; sleep 0.2; done
wait "$app" 2>/dev/null || true
app=""
summary=$(grep -E '^run: ' "$out/panels.log" | tail -1 || true)
echo "${summary:-no summary: the app did not quit from the menu}"
[ -n "$summary" ] && [[ "$summary" == *"exceptions=0"* ]]
