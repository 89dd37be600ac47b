#!/usr/bin/env bash
# The processor time of the window's main thread per frame (everything it does: game, panel, drawing, handing frames to
# the display), read from /proc between two scenario dumps on the progress list; for comparing two builds on the same
# machine at the same time. Also the OpenGL driver's own thread, the software rasteriser's threads and the whole process.
# Usage: main-thread-cpu.sh [path/to/Wispwatch.dll] [app arguments, e.g. --Window:DriverThread false]
# (default: this repository's build).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
app="${1:-$root/app/bin/Release/net10.0/Wispwatch.dll}"
shift || true
[ -f "$app" ] || { echo "no build at $app" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
{ cat "$(dirname "$0")/to-the-progress-list.txt"; cat <<'SCENARIO'; } > "$work/progress.txt"
wait 4
dump a
wait 6
dump b
wait 2
quit
SCENARIO
xvfb-run -a -s "-screen 0 1400x1000x24" dotnet "$app" --FirstScreen HomeScreen --GrantPermissions true \
  --SettingsFile "$work/settings.json" --Script "$work/progress.txt" --Out "$work/out" "$@" > "$work/log" 2>&1 &
runner=$!
ticks() { awk '{ split($0, a, ") "); split(a[2], f, " "); print f[12] + f[13] }' "/proc/$1/task/$1/stat"; }
# Every thread's ticks by kind: the main thread, the driver's own thread, the rasteriser's threads, the rest.
kinds() {
  for t in /proc/"$1"/task/*; do
    id="${t##*/}"; name="$(cat "$t/comm" 2>/dev/null)" || continue
    kind=other; [ "$id" = "$1" ] && kind=main
    case "$name" in *:gl0|gl0) kind=driver ;; llvmpipe-*) kind=rasteriser ;; esac
    echo "$kind $(awk '{ split($0, a, ") "); split(a[2], f, " "); print f[12] + f[13] }' "$t/stat" 2>/dev/null || echo 0)"
  done | awk '{ s[$1] += $2 } END { printf "main=%d driver=%d rasteriser=%d other=%d\n", s["main"], s["driver"], s["rasteriser"], s["other"] }'
}
pid=""
for _ in $(seq 1 600); do
  pid="$(pgrep -n -f -- "--Out $work/out" || true)"
  [ -n "$pid" ] && [ -f "$work/out/a.json" ] && break
  sleep 0.05
done
[ -n "$pid" ] || { echo "the app did not start" >&2; cat "$work/log" >&2; exit 1; }
t0="$(ticks "$pid")"; k0="$(kinds "$pid")"
until [ -f "$work/out/b.json" ]; do sleep 0.05; done
t1="$(ticks "$pid")"; k1="$(kinds "$pid")"
wait "$runner" || true
frame() { sed -n 's/^  "frame": \([0-9]*\),$/\1/p' "$1"; }
f0="$(frame "$work/out/a.json")"; f1="$(frame "$work/out/b.json")"
awk -v t0="$t0" -v t1="$t1" -v f0="$f0" -v f1="$f1" -v hz="$(getconf CLK_TCK)" \
  'BEGIN { printf "progress list: %d frames, main thread %.2f ms of processor time per frame\n", f1 - f0, (t1 - t0) * 1000 / hz / (f1 - f0) }'
awk -v k0="$k0" -v k1="$k1" -v f0="$f0" -v f1="$f1" -v hz="$(getconf CLK_TCK)" 'BEGIN {
  n = split(k0, a, " "); split(k1, b, " ")
  line = "per frame:"
  for (i = 1; i <= n; i++) { split(a[i], x, "="); split(b[i], y, "="); ms = (y[2] - x[2]) * 1000 / hz / (f1 - f0); total += ms; line = line sprintf(" %s %.2f ms", x[1], ms) }
  printf "%s; whole process %.2f ms\n", line, total }'
