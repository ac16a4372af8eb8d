#!/usr/bin/env bash
# Builds and starts the game; any options are passed on (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/PagodaCannon/PagodaCannon.csproj -c Release -o out/game -v quiet -nologo
exec dotnet out/game/pagoda-cannon.dll "$@"
