#!/usr/bin/env bash
# The map screen's frame in the real window under a virtual display: the player standing in the Market Square with AR
# off, the map leaning back (Map:Pitch 45) and flat (0), on a 540 × 960 and a 1080 × 2400 phone, each after its tiles
# are in and it has settled. Prints, per case, the window's own readout from two scenario dumps four seconds apart:
# frame rate, the game's time per frame (update, layout, drawing calls), the phases, the bytes allocated per frame, and
# the processor time of the OpenGL driver's own thread and of the whole process. Any arguments go to the app.
# Build first (./test.sh or dotnet build -c Release).
set -euo pipefail
source "$(dirname "$0")/xvfb-run-prelude.sh"

cat > "$work/map.txt" <<'SCENARIO'
stand 54.10505 -2.55850
wait-for-gone LoadingCanvas 60
wait-for-gone Caption 60
wait-for-tiles 60
wait 4
dump map-a
wait 4
dump map-b
quit
SCENARIO

figures() {
  sed -n -e 's/^  "\(fps\|gameCpuMs\|allocatedBytesPerFrame\|panelAllocatedBytesPerFrame\|driverThreadMs\|processCpuMs\|mapPitch\)": \(.*\),$/\1=\2/p' \
         -e 's/^    "\(update\|layout\|drawing\)": \([^,]*\),\{0,1\}$/\1=\2/p' "$1" | tr '\n' ' '
}

for size in 540x960 1080x2400; do
  for pitch in 45 0; do
    name="$size-$pitch"
    out="$work/$name"
    echo '{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1 }' > "$work/$name-settings.json"
    # A display large enough that the tall phone is shown at its own size.
    xvfb-run -a -s "-screen 0 2000x2600x24" dotnet "$app" --FirstScreen Main --GrantPermissions true --Map:Pitch "$pitch" \
      --Window:Width "${size%x*}" --Window:Height "${size#*x}" --Phone:SleepAfter 0 \
      --SettingsFile "$work/$name-settings.json" --Script "$work/map.txt" --Out "$out" "$@" > "$work/$name.log" 2>&1 \
      || { echo "$name: the run failed, see below" >&2; tail -20 "$work/$name.log" >&2; exit 1; }
    for dump in "$out"/map-a.json "$out"/map-b.json; do
      echo "$size, pitch $pitch°, $(basename "$dump" .json | sed 's/.*-//'): $(figures "$dump")"
    done
  done
done
