#!/usr/bin/env bash
# The crash check at full length: 2,000 kills of the save loop (and 200 with a second writer refused beside it).
# Usage: tools/crash-check.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
QUORVEL_KILLS="${1:-2000}" dotnet test tests/Quorvel.Tests --filter "FullyQualifiedName~Quorvel.Tests.Player.SaveKillTests" --logger "console;verbosity=normal"
