#!/usr/bin/env bash
# Runs every test of the solution on a fresh machine: installs the virtual screen when missing,
# restores and builds, then runs both test projects under xvfb. Results (trx) go to
# $TEST_RESULTS (default: artifacts/test-results).
set -euo pipefail
cd "$(dirname "$0")/.."

results="${TEST_RESULTS:-$PWD/artifacts/test-results}"

if command -v dpkg-query >/dev/null 2>&1; then
    bash scripts/setup-debian.sh
fi

dotnet restore PagodaCannon.slnx
dotnet build PagodaCannon.slnx --no-restore

rm -rf "$results"
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    runner=(xvfb-run -a -s "-screen 0 1920x1080x24")
fi
"${runner[@]}" dotnet test PagodaCannon.slnx --no-build --logger trx --results-directory "$results" "$@"
