#!/usr/bin/env bash
# Runs every test of the solution on a fresh machine: installs the virtual screen when missing,
# restores and builds, then runs both test projects under xvfb. Results (trx) go to
# $TEST_RESULTS (default: artifacts/test-results). A test that runs longer than $TEST_HANG_TIMEOUT
# (default 3 minutes) is taken as hung: its host is stopped, the test named, and the run fails.
# Last, a short fuzzing run of the decoders (tools/fuzz): a crash, a hang or a decode past the
# limits fails the run, and its result counts with the tests' (fuzz.trx).
set -euo pipefail
cd "$(dirname "$0")/.."

results="${TEST_RESULTS:-$PWD/artifacts/test-results}"
hang_timeout="${TEST_HANG_TIMEOUT:-3m}"

if command -v dpkg-query >/dev/null 2>&1; then
    bash scripts/setup-debian.sh
fi

dotnet restore PagodaCannon.slnx
dotnet build PagodaCannon.slnx --no-restore

rm -rf "$results"
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    # -noreset: a server that resets when its last client leaves refuses whoever connects meanwhile.
    runner=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset")
fi
"${runner[@]}" dotnet test PagodaCannon.slnx --no-build --logger trx --results-directory "$results" \
    --blame-hang-timeout "$hang_timeout" --blame-hang-dump-type none "$@"

# The decoders against a few thousand damaged files, each decoded in a child process.
nice dotnet run --project tools/fuzz --no-build -- --jobs 3 --trx "$results/fuzz.trx"
