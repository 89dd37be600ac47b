#!/usr/bin/env bash
# The window's frame rate under a virtual display, at 540 × 960 with the panel beside it, on three screens:
#   demo     the demo screen at a target of 60, then of 30 frames a second, and how busy the game's thread is at 30
#            (a paced window sleeps between frames);
#   map      the map screen while the player walks and the map is panned, with the map's power saving off ("PowerMap"
#            0: a target of 60) and on (1: 30);
#   offline  the offline map tool's live map panned back and forth across the city, so that tiles stream in.
# Prints, per measurement, the frames per second between two dumps and the window's work per frame. These are
# measurements, not tests: on a shared machine they say as much about the load (printed too) as about the game.
# Usage: bench/window/frame-rates.sh [demo|map|offline ...]   (default: all). Build first (dotnet build -c Release).
set -euo pipefail
source "$(dirname "$0")/xvfb-run-prelude.sh"

which=("$@"); [ $# -gt 0 ] || which=(demo map offline)

field() { sed -n "s/^  \"$2\": \([^,]*\),\{0,1\}$/\1/p" "$1" | head -1; }
rate() { # out-folder from to
  awk -v f1="$(field "$1/$2.json" frame)" -v f2="$(field "$1/$3.json" frame)" \
      -v t1="$(field "$1/$2.json" realtime)" -v t2="$(field "$1/$3.json" realtime)" \
      -v w="$(field "$1/$3.json" frameWorkMs)" 'BEGIN { printf "%.1f fps, %.1f ms of work a frame", (f2 - f1) / (t2 - t1), w }'
}
run() { # name settings-json scenario-file app-arguments...
  local name="$1" settings="$2" scenario="$3"; shift 3
  echo "$settings" > "$work/$name-settings.json"
  xvfb-run -a -s "-screen 0 1400x1000x24" dotnet "$app" --SettingsFile "$work/$name-settings.json" --Script "$scenario" \
    --Out "$work/$name" --Seed 7 "$@" > "$work/$name.log" 2>&1 \
    || { echo "$name: the run failed, see below" >&2; tail -20 "$work/$name.log" >&2; exit 1; }
}
load() { cut -d' ' -f1-3 /proc/loadavg; }

for what in "${which[@]}"; do
  case "$what" in
    demo)
      cat > "$work/demo.txt" <<'SCENARIO'
wait-for TapButton
wait 1
dump a
wait 3
dump b
target-fps 30
wait 1
dump c
wait 3
dump d
quit
SCENARIO
      run demo '{}' "$work/demo.txt" --FirstScreen Demo
      echo "demo, target 60: $(rate "$work/demo" a b); target 30: $(rate "$work/demo" c d); load $(load)"
      ;;
    map)
      cat > "$work/map.txt" <<'SCENARIO'
stand 54.1041 -2.5600
wait-for UserPosition 30
wait 18
dump walk-a
walk-to 54.1046 -2.5600 3
dump walk-b
press 270 300
move 270 700 1.5
move 120 500 1.5
dump pan-b
release
quit
SCENARIO
      for power in 0 1; do
        run "map$power" "{ \"FirstLoad\": 1, \"IntroPlayed\": 1, \"DisableAR\": 1, \"PowerMap\": $power }" "$work/map.txt" \
          --FirstScreen Main --GrantPermissions true
        echo "map, PowerMap $power (target $(field "$work/map$power/walk-a.json" targetFrameRate)): walking $(rate "$work/map$power" walk-a walk-b); panning $(rate "$work/map$power" walk-b pan-b); load $(load)"
      done
      ;;
    offline)
      { cat "$root/bench/window/to-the-offline-map-tool.txt"; cat <<'SCENARIO'; } > "$work/offline.txt"
tap OfflineMapTool
wait 1
dump before
press 500 200
move 40 180 1
move 500 260 1
move 40 220 1
move 500 200 1
release
dump panned
quit
SCENARIO
      run offline '{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }' "$work/offline.txt" --FirstScreen HomeScreen --GrantPermissions true
      echo "offline map tool, panned: $(rate "$work/offline" before panned); load $(load)"
      ;;
    *) echo "unknown measurement \"$what\" (demo, map, offline)" >&2; exit 2 ;;
  esac
done
