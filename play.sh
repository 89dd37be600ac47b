#!/usr/bin/env bash
# Runs the game in its desktop window (phone screen with the phone simulator beside it).
#   ./play.sh                 open the window on this desktop
#   ./play.sh --xvfb ...      run on a virtual display (no window to see; useful with --Script FILE --Out DIR)
# Other arguments go to the game (./play.sh --help lists them).
set -uo pipefail
cd "$(dirname "$0")"
scripts/ensure-system-packages.sh
xvfb=0
args=()
for a in "$@"; do
  if [ "$a" = "--xvfb" ]; then xvfb=1; else args+=("$a"); fi
done
if ! build=$(dotnet build app/Wispwatch.App.csproj -c Release -nologo -v quiet 2>&1); then
  echo "$build" >&2
  exit 1
fi
app=(dotnet app/bin/Release/net10.0/Wispwatch.dll "${args[@]}")
if [ $xvfb = 1 ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "play.sh: --xvfb needs xvfb-run (apt-get install xvfb)" >&2
    exit 3
  fi
  exec xvfb-run -a -s "-screen 0 1600x1200x24" "${app[@]}"
fi
case " ${args[*]-} " in *" --help "*|*" -h "*) exec "${app[@]}";; esac
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [ "$(uname)" = Linux ]; then
  echo "play.sh: there is no display here (DISPLAY is not set), so the game's window cannot open." >&2
  echo "         Run it from a desktop session, or on a virtual display with: ./play.sh --xvfb [--Script FILE --Out DIR]" >&2
  exit 3
fi
exec "${app[@]}"
