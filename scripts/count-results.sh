#!/usr/bin/env bash
# Sums the TRX result files of a test run and prints one line: N passed, N failed.
dir=${1:-.out/test-results}
find "$dir" -name '*.trx' -print0 2>/dev/null | xargs -0 -r grep -ho '<Counters [^>]*>' \
  | awk '
    function attr(s, n,   m) { if (match(s, n "=\"[0-9]+\"")) { m = substr(s, RSTART, RLENGTH); gsub(/[^0-9]/, "", m); return m + 0 } return 0 }
    { p += attr($0, "passed"); f += attr($0, "failed") + attr($0, "error") + attr($0, "timeout") + attr($0, "aborted"); s += attr($0, "notExecuted") }
    END { line = p " passed, " f " failed"; if (s > 0) line = line ", " s " skipped"; print line }' \
  | grep . || echo "0 passed, 0 failed"
