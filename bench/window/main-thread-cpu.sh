#!/usr/bin/env bash
# The processor time of the window's main thread per frame (everything it does: game, panel, drawing, handing frames to
# the display), read from /proc between two scenario dumps on the progress list; for comparing two builds on the same
# machine at the same time. Usage: main-thread-cpu.sh [path/to/Wispwatch.dll] (default: this repository's build).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
app="${1:-$root/app/bin/Release/net10.0/Wispwatch.dll}"
[ -f "$app" ] || { echo "no build at $app" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cat > "$work/progress.txt" <<'SCENARIO'
wait 1.5
tap ContactForm/NameField
type Ada Lovelace
tap ContactForm/ContactField
type ada@example.org
tap ContactForm/SaveButton
wait 0.5
tap Progress
wait 4
dump a
wait 6
dump b
quit
SCENARIO
xvfb-run -a -s "-screen 0 1400x1000x24" dotnet "$app" --FirstScreen HomeScreen --GrantPermissions true \
  --SettingsFile "$work/settings.json" --Script "$work/progress.txt" --Out "$work/out" > "$work/log" 2>&1 &
runner=$!
ticks() { awk '{ split($0, a, ") "); split(a[2], f, " "); print f[12] + f[13] }' "/proc/$1/task/$1/stat"; }
pid=""
for _ in $(seq 1 600); do
  pid="$(pgrep -n -f -- "--Out $work/out" || true)"
  [ -n "$pid" ] && [ -f "$work/out/a.json" ] && break
  sleep 0.05
done
[ -n "$pid" ] || { echo "the app did not start" >&2; cat "$work/log" >&2; exit 1; }
t0="$(ticks "$pid")"
until [ -f "$work/out/b.json" ]; do sleep 0.05; done
t1="$(ticks "$pid")"
wait "$runner" || true
frame() { sed -n 's/^  "frame": \([0-9]*\),$/\1/p' "$1"; }
f0="$(frame "$work/out/a.json")"; f1="$(frame "$work/out/b.json")"
awk -v t0="$t0" -v t1="$t1" -v f0="$f0" -v f1="$f1" -v hz="$(getconf CLK_TCK)" \
  'BEGIN { printf "progress list: %d frames, main thread %.2f ms of processor time per frame\n", f1 - f0, (t1 - t0) * 1000 / hz / (f1 - f0) }'
