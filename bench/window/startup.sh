#!/usr/bin/env bash
# Time from ./play.sh to the first frame on the screen, when nothing needs building: the scenario's first command runs
# right after the first frame is drawn and writes a dump; the time is taken when that file appears. Runs RUNS times
# (default 7) on a virtual display of its own and prints each time, the fastest and the median. Any arguments go to
# the app (e.g. --FirstScreen Demo). Build first (./play.sh once, or dotnet build -c Release).
# With COMPARE=1 each run is followed by one of the plain build (dotnet app/bin/Release/net10.0/Wispwatch.dll, what the
# tests run, compiled as it starts) with the same arguments, so that the two are measured at the same load.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${RUNS:-7}"
compare="${COMPARE:-0}"
plain="$root/app/bin/Release/net10.0/Wispwatch.dll"
command -v Xvfb > /dev/null || { echo "Xvfb is missing (apt-get install xvfb)" >&2; exit 1; }
[ "$compare" = 0 ] || [ -f "$plain" ] || { echo "build first: dotnet build $root/Wispwatch.slnx -c Release" >&2; exit 1; }
work="$(mktemp -d)"
display=""
for n in $(seq 500 599); do [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
Xvfb "$display" -screen 0 1600x1200x24 -nolisten tcp > /dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2> /dev/null; rm -rf "$work"' EXIT
sleep 0.5
printf 'dump first\nquit\n' > "$work/first.txt"

first_frame() { # command...: prints the milliseconds from its start to its first frame
  rm -rf "$work/out" "$work/settings.json"
  local t0 t1 pid
  t0=$(date +%s%N)
  DISPLAY="$display" "$@" --Script "$work/first.txt" --Out "$work/out" --SettingsFile "$work/settings.json" > "$work/log" 2>&1 &
  pid=$!
  while [ ! -f "$work/out/first.json" ]; do
    kill -0 "$pid" 2> /dev/null || { echo "the program ended without a first frame:" >&2; tail -20 "$work/log" >&2; exit 1; }
    sleep 0.005
  done
  t1=$(date +%s%N)
  wait "$pid" || true
  echo $(( (t1 - t0) / 1000000 ))
}
summary() { # label times...
  local label=$1; shift
  local sorted=($(printf '%s\n' "$@" | sort -n))
  echo "$label: fastest ${sorted[0]} ms, median ${sorted[$(( ${#sorted[@]} / 2 ))]} ms"
}

times=(); plains=()
for i in $(seq 1 "$runs"); do
  ms=$(first_frame "$root/play.sh" "$@")
  times+=("$ms")
  line="run $i: first frame after $ms ms"
  if [ "$compare" != 0 ]; then
    ms=$(cd "$root" && first_frame dotnet "$plain" "$@")
    plains+=("$ms")
    line="$line (plain build: $ms ms)"
  fi
  echo "$line"
done
summary "./play.sh" "${times[@]}"
[ "$compare" = 0 ] || summary "plain build" "${plains[@]}"
echo "load $(cut -d' ' -f1-3 /proc/loadavg)"
