#!/usr/bin/env bash
# Where the window's resident memory goes, under a virtual display at 540 × 960 with the panel beside it:
#   home   the home screen past the launch gate, sampled at 30 s (and the same profile's figures every 30 s to 2 min);
#   map    the map screen with the player walking a loop through the town, sampled every minute to MINUTES (default 10).
# For each sample: the resident total (VmRSS), the managed heap (in use and committed, from the game's own dump) and the
# resident memory by mapping from /proc/PID/smaps: anonymous memory (the managed heap, native allocations, the
# driver's buffers), the OpenGL driver's libraries, the runtime's libraries, the program's assemblies, fonts and
# other files. Build first (dotnet build -c Release).
# Usage: bench/window/memory.sh [home|map] [MINUTES]   Any app arguments in WISPWATCH_ARGS.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
app="$root/app/bin/Release/net10.0/Wispwatch.dll"
[ -f "$app" ] || { echo "build first: dotnet build $root/Wispwatch.slnx -c Release" >&2; exit 1; }
command -v Xvfb > /dev/null || { echo "Xvfb is missing (apt-get install xvfb)" >&2; exit 1; }
what="${1:-home}"
minutes="${2:-10}"
work="$(mktemp -d)"
display=""
for n in $(seq 400 499); do [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
Xvfb "$display" -screen 0 1600x1200x24 -nolisten tcp > /dev/null 2>&1 &
xvfb=$!
app_pid=""
trap 'kill $app_pid $xvfb 2> /dev/null; rm -rf "$work"' EXIT
sleep 0.5

mib() { awk -v k="$1" '{ printf "%.0f", k / 1024 }' <<< ""; }
breakdown() { # pid
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / { path = $6; if (path == "") path = "[anon]"; next }
    /^Rss:/ {
      kb = $2
      if (path ~ /^\[(anon|heap|stack)/ || path == "[anon]") cat = "anonymous"
      else if (path ~ /(libLLVM|libgallium|swrast|dri|libGL|libEGL|libglapi|libdrm|libxcb|libX)/) cat = "driver"
      else if (path ~ /(libcoreclr|libclrjit|libSystem|libhostfxr|libhostpolicy|System\.Private\.CoreLib|libicu)/) cat = "runtime"
      else if (path ~ /\.dll$/) cat = "assemblies"
      else if (path ~ /\.(ttf|otf|ttc)$/) cat = "fonts"
      else if (path ~ /\.so/) cat = "other libraries"
      else cat = "other files"
      sum[cat] += kb; total += kb
    }
    END { printf "total %.0f MiB:", total / 1024; for (c in sum) printf " %s %.0f", c, sum[c] / 1024; printf "\n" }
  ' "/proc/$1/smaps"
}
top() { # pid: the largest resident mappings
  awk '/^[0-9a-f]+-[0-9a-f]+ / { path = $6; if (path == "") path = "[anon]"; next } /^Rss:/ { sum[path] += $2 }
       END { for (p in sum) printf "%8.1f MiB  %s\n", sum[p] / 1024, p }' "/proc/$1/smaps" | sort -rn | head -"$WISPWATCH_TOP"
}
managed() { # dump.json
  sed -n 's/^    "\(managedHeapBytes\|managedCommittedBytes\|gpuTextureBytes\)": \([0-9]*\),\{0,1\}$/\1 \2/p' "$1" |
    awk '{ printf "%s %.0f MiB ", ($1 == "managedHeapBytes" ? "managed heap" : $1 == "gpuTextureBytes" ? "GPU copies" : "committed"), $2 / 1048576 }'
}

case "$what" in
  home)
    echo '{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }' > "$work/settings.json"
    { for i in 1 2 3 4; do echo "wait 30"; echo "dump at$((i * 30))"; done; echo quit; } > "$work/scenario.txt"
    first=HomeScreen; samples="${SAMPLES:-30 60 90 120}"
    ;;
  map)
    echo '{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1 }' > "$work/settings.json"
    {
      echo "stand 54.1041 -2.5600"
      # A loop of about 800 m round the middle of the town, walked again and again; a dump after each leg.
      for m in $(seq 1 "$minutes"); do
        for leg in "54.1060 -2.5600" "54.1060 -2.5570" "54.1041 -2.5570" "54.1041 -2.5600"; do
          echo "walk-to $leg 1.4"; echo "dump at$m-${leg// /_}"
        done
      done
      echo quit
    } > "$work/scenario.txt"
    first=Main; samples="$(seq -s ' ' 60 60 $((minutes * 60)))"
    ;;
  *) echo "unknown: $what (home, map)" >&2; exit 2 ;;
esac

DISPLAY="$display" dotnet "$app" --FirstScreen "$first" --GrantPermissions true --SettingsFile "$work/settings.json" \
  --Script "$work/scenario.txt" --Out "$work/out" --Seed 7 ${WISPWATCH_ARGS:-} > "$work/log" 2>&1 &
app_pid=$!
start=$(date +%s)
for s in $samples; do
  while [ $(( $(date +%s) - start )) -lt "$s" ]; do
    kill -0 "$app_pid" 2> /dev/null || { echo "the program ended early:" >&2; tail -20 "$work/log" >&2; exit 1; }
    sleep 0.5
  done
  # The managed heap from the latest dump the scenario wrote (every 30 s of its own time).
  dump="$(ls -t "$work"/out/at*.json 2> /dev/null | head -1 || true)"
  line="$what at ${s} s: $(breakdown "$app_pid")"
  [ -n "$dump" ] && line="$line; $(managed "$dump") ($(basename "$dump" .json))"
  [ -n "${WISPWATCH_TOP:-}" ] && top "$app_pid"
  echo "$line"
done
