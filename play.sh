#!/usr/bin/env bash
# Runs the game in its desktop window (phone screen with the phone simulator beside it).
#   ./play.sh                 open the window on this desktop
#   ./play.sh --xvfb ...      run on a virtual display (no window to see; useful with --Script FILE --Out DIR)
# Other arguments go to the game (./play.sh --help lists them).
set -uo pipefail
cd "$(dirname "$0")"
xvfb=0
help=0
args=()
for a in "$@"; do
  case "$a" in
    --xvfb) xvfb=1 ;;
    --help|-h) help=1; args+=("$a") ;;
    *) args+=("$a") ;;
  esac
done

# Say at once when there is nowhere to open the window, before spending time on building.
if [ $xvfb = 0 ] && [ $help = 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [ "$(uname)" = Linux ]; then
  echo "play.sh: there is no display here (DISPLAY is not set), so the game's window cannot open." >&2
  echo "         Run it from a desktop session, or on a virtual display with: ./play.sh --xvfb [--Script FILE --Out DIR]" >&2
  exit 3
fi

scripts/ensure-system-packages.sh

# Build only when a source is newer than the program (a build with nothing to do still takes seconds). The program is
# published compiled ahead of time for this machine (ReadyToRun), which brings the first frame about 0.2 s sooner than
# the plain build's, whose every method start-up calls is compiled first; the tests run the plain build.
program=app/bin/play/Wispwatch.dll
stale=1
if [ -f "$program" ]; then
  newer=$(find . \( -path ./.git -o -path '*/bin' -o -path '*/obj' -o -path ./.out \) -prune -o \
    -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.slnx' -o -name 'appsettings.json' \) \
    -newer "$program" -print -quit)
  [ -z "$newer" ] && stale=0
fi
if [ $stale = 1 ]; then
  echo "play.sh: building…" >&2
  if ! build=$(dotnet publish app/Wispwatch.App.csproj -c Release --use-current-runtime -o app/bin/play -nologo -v quiet 2>&1); then
    echo "$build" >&2
    exit 1
  fi
  # The build may leave the program's date alone when nothing in it changed; mark it as checked.
  touch "$program"
fi

app=(dotnet "$program" "${args[@]}")
if [ $xvfb = 1 ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "play.sh: --xvfb needs xvfb-run (apt-get install xvfb)" >&2
    exit 3
  fi
  exec xvfb-run -a -s "-screen 0 1600x1200x24" "${app[@]}"
fi
exec "${app[@]}"
