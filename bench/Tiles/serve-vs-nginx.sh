#!/usr/bin/env bash
# The tile service against nginx serving the same tiles as static files, with the same load tool (wrk) and load, on
# loopback: the 620 tiles of the shipped city's region at zooms 15-18 in the game's style, asked for in turn.
#
#   bench/Tiles/serve-vs-nginx.sh [--rounds N] [--seconds S] [--connections C] [--threads T] [--dll PATH]
#
# Each round runs, one straight after the other: nginx, the warm service (every tile drawn once before), and the cold
# service (started with CacheMegabytes 0, so every request draws its tile). The rounds interleave the three so that a
# change in the machine's load falls on all of them alike; the table at the end gives each one's median and its ratio
# to nginx, with the load average before and after. Needs the Debian packages wrk and nginx-light, curl and python3.
set -euo pipefail

rounds=5 seconds=5 connections=32 threads=4 dll=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    --rounds) rounds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --connections) connections="$2"; shift 2 ;;
    --threads) threads="$2"; shift 2 ;;
    --dll) dll="$2"; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "serve-vs-nginx: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

for tool in wrk nginx curl python3 dotnet; do
  command -v "$tool" > /dev/null || { echo "serve-vs-nginx: $tool is missing (apt-get install wrk nginx-light curl python3)" >&2; exit 2; }
done

root="$(cd "$(dirname "$0")/../.." && pwd)"
if [[ -z "$dll" ]]; then
  echo "serve-vs-nginx: building the tile service (Release)"
  dotnet build "$root/Wispwatch.slnx" -c Release -nologo -v quiet > /dev/null
  dll="$(find "$root/services" -path '*/bin/Release/*' -name Wispwatch.TileServer.dll | head -n 1)"
fi
[[ -f "$dll" ]] || { echo "serve-vs-nginx: no tile service at \"$dll\"" >&2; exit 2; }

work="$(mktemp -d)"
chmod 755 "$work" # nginx's workers run as another user
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2> /dev/null || true; done
  wait 2> /dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# The region's tiles, in the order they are asked for.
python3 - > "$work/paths.txt" <<'EOF'
import math
def tile(lat, lon, z):
    n = 2 ** z
    x = int((lon + 180) / 360 * n)
    y = int((1 - math.asinh(math.tan(math.radians(lat))) / math.pi) / 2 * n)
    return x, y
for z in range(15, 19):
    x0, y0 = tile(54.1117449, -2.5768728, z)
    x1, y1 = tile(54.0982551, -2.5431272, z)
    for x in range(x0, x1 + 1):
        for y in range(y0, y1 + 1):
            print(f"/wispwatch/{z}/{x}/{y}.png")
EOF
count=$(wc -l < "$work/paths.txt")

cat > "$work/tiles.lua" <<EOF
local requests = {}
local i = 0
-- Made in init, once wrk has set the Host header that format writes in.
init = function(args)
  for path in io.lines("$work/paths.txt") do requests[#requests + 1] = wrk.format("GET", path) end
  i = math.random(#requests)
end
request = function()
  i = i % #requests + 1
  return requests[i]
end
EOF

start_service() { # port, extra arguments...
  local port="$1"; shift
  dotnet "$dll" --Urls "http://127.0.0.1:$port" "$@" > "$work/service-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 1 300); do
    curl -fs -o /dev/null "http://127.0.0.1:$port/healthz" && return 0
    curl -fs -o /dev/null "http://127.0.0.1:$port/tilesets" && return 0
    sleep 0.1
  done
  echo "serve-vs-nginx: the service on port $port did not start:" >&2
  cat "$work/service-$port.log" >&2
  exit 1
}

warm_port=$(free_port)
start_service "$warm_port" --CacheMegabytes 256
warm_pid=${pids[-1]}
# Every tile drawn once, and the same bytes given to nginx as files.
mkdir -p "$work/www"
while read -r path; do
  mkdir -p "$work/www$(dirname "$path")"
  curl -fs -o "$work/www$path" "http://127.0.0.1:$warm_port$path"
done < "$work/paths.txt"

nginx_port=$(free_port)
cat > "$work/nginx.conf" <<EOF
worker_processes auto;
pid $work/nginx.pid;
error_log $work/nginx-error.log;
daemon off;
events { worker_connections 1024; }
http {
  access_log off;
  sendfile on;
  tcp_nopush on;
  types { image/png png; }
  client_body_temp_path $work/nginx-body;
  server {
    listen 127.0.0.1:$nginx_port;
    root $work/www;
    add_header Cache-Control "public, max-age=3600";
  }
}
EOF
nginx -c "$work/nginx.conf" -p "$work" &
pids+=($!)
nginx_pid=$!
first="$(head -n 1 "$work/paths.txt")"
for _ in $(seq 1 50); do curl -fs -o /dev/null "http://127.0.0.1:$nginx_port$first" && break; sleep 0.1; done
cmp -s <(curl -fs "http://127.0.0.1:$nginx_port$first") "$work/www$first" ||
  { echo "serve-vs-nginx: nginx does not serve $first:" >&2; curl -si "http://127.0.0.1:$nginx_port$first" | head -n 1 >&2; cat "$work/nginx-error.log" >&2; exit 1; }

cold_port=$(free_port)
start_service "$cold_port" --CacheMegabytes 0
cold_pid=${pids[-1]}

# Processor time used so far by a server (clock ticks), its worker processes included: nginx answers in workers.
ticks() { # pid
  local total=0 p
  for p in "$1" $(cat /proc/"$1"/task/*/children 2> /dev/null); do
    total=$((total + $(awk '{ print $14 + $15 }' /proc/"$p"/stat)))
  done
  echo "$total"
}

run() { # name, port, server pid
  local out before after
  before=$(ticks "$3")
  out="$(wrk -t "$threads" -c "$connections" -d "${seconds}s" -s "$work/tiles.lua" "http://127.0.0.1:$2")"
  after=$(ticks "$3")
  if grep -q "Non-2xx" <<< "$out"; then
    echo "serve-vs-nginx: $1 answered errors:" >&2; echo "$out" >&2; exit 1
  fi
  awk '/Requests\/sec/ { print $2 }' <<< "$out" >> "$work/$1.txt"
  # Microseconds of processor time per request: what the server costs the machine, whoever else shares it.
  awk -v t=$((after - before)) -v hz="$(getconf CLK_TCK)" '/requests in/ { printf "%.1f\n", t / hz * 1e6 / $1 }' <<< "$out" >> "$work/$1-cpu.txt"
}

load_before="$(cut -d' ' -f1-3 /proc/loadavg)"
echo "serve-vs-nginx: $count tiles, $rounds rounds of ${seconds} s, wrk -t $threads -c $connections, load average $load_before"
# A first short pass of each, not counted, so that every server has compiled its code.
wrk -t "$threads" -c "$connections" -d 2s -s "$work/tiles.lua" "http://127.0.0.1:$nginx_port" > /dev/null
wrk -t "$threads" -c "$connections" -d 2s -s "$work/tiles.lua" "http://127.0.0.1:$warm_port" > /dev/null
wrk -t "$threads" -c "$connections" -d 2s -s "$work/tiles.lua" "http://127.0.0.1:$cold_port" > /dev/null
for round in $(seq 1 "$rounds"); do
  run nginx "$nginx_port" "$nginx_pid"
  run warm "$warm_port" "$warm_pid"
  run cold "$cold_port" "$cold_pid"
  echo "  round $round: nginx $(tail -n 1 "$work/nginx.txt"), warm $(tail -n 1 "$work/warm.txt"), cold $(tail -n 1 "$work/cold.txt") requests/s;" \
    "processor µs per request: nginx $(tail -n 1 "$work/nginx-cpu.txt"), warm $(tail -n 1 "$work/warm-cpu.txt"), cold $(tail -n 1 "$work/cold-cpu.txt")"
done
load_after="$(cut -d' ' -f1-3 /proc/loadavg)"

median() { sort -g "$1" | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
n=$(median "$work/nginx.txt"); w=$(median "$work/warm.txt"); c=$(median "$work/cold.txt")
echo
echo "| Server | Median requests/s | × nginx | Runs | Median processor µs per request |"
echo "|---|---:|---:|---|---:|"
printf '| nginx (static files, sendfile) | %.0f | 1.00 | %s | %s |\n' "$n" "$(paste -sd' ' "$work/nginx.txt")" "$(median "$work/nginx-cpu.txt")"
printf '| tile service, warm | %.0f | %.2f | %s | %s |\n' "$w" "$(awk -v a="$w" -v b="$n" 'BEGIN { print a / b }')" "$(paste -sd' ' "$work/warm.txt")" "$(median "$work/warm-cpu.txt")"
printf '| tile service, cold (every request drawn) | %.0f | %.2f | %s | %s |\n' "$c" "$(awk -v a="$c" -v b="$n" 'BEGIN { print a / b }')" "$(paste -sd' ' "$work/cold.txt")" "$(median "$work/cold-cpu.txt")"
echo
echo "load average before $load_before, after $load_after ($(nproc) cores), $(date -u '+%Y-%m-%d %H:%M UTC')"
