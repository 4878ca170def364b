#!/usr/bin/env bash
# The soak run on its own: 200 whole runs in one process, or as many as asked.
# Usage: tools/soak.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
QUORVEL_SOAK_RUNS="${1:-200}" dotnet test tests/Quorvel.Tests --filter "FullyQualifiedName~Quorvel.Tests.Game.SoakTests" --logger "console;verbosity=normal"
