#!/usr/bin/env bash
# Builds and starts the game; any options are passed on (see --help). Does its own set-up like
# the test command: on Debian, as root, it installs what the window needs when it is missing.
# On a machine without a display it says so and, instead of failing, plays a one-minute autoplay
# under a virtual screen and records it to out/demo.mp4.
set -euo pipefail
cd "$(dirname "$0")/.."

if command -v dpkg-query >/dev/null 2>&1; then
    # Not fatal: without the packages the game says itself what it lacks.
    bash scripts/setup-debian.sh || true
fi

# Compiled ahead of time (ReadyToRun) for this machine: the splash shows about a fifth sooner.
dotnet publish src/PagodaCannon/PagodaCannon.csproj -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o out/game -v quiet -nologo

needs_window=1
for a in "$@"; do
    case "$a" in
        --headless|--check-content|--export-content|--help|-h) needs_window=0 ;;
    esac
done

if [ "$needs_window" -eq 1 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    if ! command -v xvfb-run >/dev/null 2>&1; then
        echo "run-game: no display here, and no xvfb-run for a virtual one (Debian package xvfb)" >&2
        exit 2
    fi
    echo "run-game: no display here; playing a one-minute autoplay under a virtual screen instead, recorded to out/demo.mp4"
    mkdir -p out
    xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet out/game/pagoda-cannon.dll --autoplay --frames 3600 --record out/demo.mp4 --data-dir out/demo-data "$@"
    echo "run-game: the demo is at $PWD/out/demo.mp4"
    exit 0
fi
exec dotnet out/game/pagoda-cannon.dll "$@"
