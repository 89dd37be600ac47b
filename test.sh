#!/usr/bin/env bash
# Runs every test: restores, builds, installs what the window tests need, runs all test projects.
set -uo pipefail
# What the window tests need is installed below, so a test that finds it missing fails rather than skips.
export WISPWATCH_REQUIRE_DISPLAY=1
cd "$(dirname "$0")"
scripts/ensure-system-packages.sh
results=.out/test-results
rm -rf "$results"
dotnet build Wispwatch.slnx -c Release -nologo -v quiet || exit 1
dotnet test Wispwatch.slnx -c Release --no-build -nologo \
  --logger "trx" --logger "console;verbosity=normal" --results-directory "$results"
status=$?
scripts/count-results.sh "$results"
exit $status
