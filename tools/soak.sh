#!/usr/bin/env bash
# The soak run at full length: 200 whole runs in one process (the test suite plays 40).
# Usage: tools/soak.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
QUORVEL_SOAK_RUNS="${1:-200}" dotnet test tests/Quorvel.Tests --filter "FullyQualifiedName~Quorvel.Tests.Game.SoakTests" --logger "console;verbosity=normal"
