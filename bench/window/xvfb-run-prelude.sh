# Sourced by the window measurements that run the plain build under xvfb-run: finds the repository and the build,
# checks that both it and xvfb-run are there, and makes a work folder that goes when the script ends.
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
app="$root/app/bin/Release/net10.0/Wispwatch.dll"
[ -f "$app" ] || { echo "build first: dotnet build $root/Wispwatch.slnx -c Release" >&2; exit 1; }
command -v xvfb-run > /dev/null || { echo "xvfb-run is missing (apt-get install xvfb)" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
