#!/usr/bin/env bash
# The game's processor time per frame in the real window, under a virtual display: the progress list (past the launch
# gate and the first start's contact form) and the stress screen, each after it has settled. Prints, per screen, the
# window's own readout from a scenario dump: frame rate, the game's time per frame (update, layout, drawing calls), the
# phases, the end of drawing, the bytes allocated per frame, and the processor time of the OpenGL driver's own thread
# and of the whole process. Any arguments go to the app, e.g. --Window:DriverThread false to keep the driver's work on
# the game's thread. Build first (./test.sh or dotnet build -c Release).
set -euo pipefail
source "$(dirname "$0")/xvfb-run-prelude.sh"
panel="${PANEL_WIDTH:-380}"

{ cat "$(dirname "$0")/to-the-progress-list.txt"; cat <<'SCENARIO'; } > "$work/progress.txt"
wait 4
dump progress-a
wait 4
dump progress-b
quit
SCENARIO

cat > "$work/stress.txt" <<'SCENARIO'
wait 4
dump stress-a
wait 4
dump stress-b
quit
SCENARIO

figures() {
  sed -n -e 's/^  "\(fps\|gameCpuMs\|allocatedBytesPerFrame\|panelAllocatedBytesPerFrame\|frameWorkMs\|driverThread\|driverThreadMs\|processCpuMs\)": \(.*\),$/\1=\2/p' \
         -e 's/^    "\(update\|layout\|drawing\|panel\|compose\|endOfDrawing\)": \([^,]*\),\{0,1\}$/\1=\2/p' "$1" | tr '\n' ' '
}

for screen in progress stress; do
  first=HomeScreen; [ "$screen" = stress ] && first=Stress
  out="$work/$screen"
  xvfb-run -a -s "-screen 0 1400x1000x24" dotnet "$app" --FirstScreen "$first" --GrantPermissions true \
    --Window:PanelWidth "$panel" --SettingsFile "$work/$screen-settings.json" --Script "$work/$screen.txt" --Out "$out" "$@" > "$work/$screen.log" 2>&1 \
    || { echo "$screen: the run failed, see below" >&2; tail -20 "$work/$screen.log" >&2; exit 1; }
  for dump in "$out/$screen"-a.json "$out/$screen"-b.json; do
    echo "$screen $(basename "$dump" .json | sed 's/.*-//'): $(figures "$dump")"
  done
done
