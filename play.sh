#!/usr/bin/env bash
# Runs the game in its desktop window (phone screen with the phone simulator beside it).
set -uo pipefail
cd "$(dirname "$0")"
scripts/ensure-system-packages.sh
exec dotnet run --project app/Wispwatch.App.csproj -c Release -- "$@"
