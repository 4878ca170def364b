#!/usr/bin/env bash
# The fuzz check at full length: 100,000 generated damaged and hostile save files through the load path.
# Usage: tools/fuzz-check.sh [CASES] [FIRST_SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
QUORVEL_FUZZ_CASES="${1:-100000}" QUORVEL_FUZZ_SEED="${2:-0}" \
  dotnet test tests/Quorvel.Tests --filter "FullyQualifiedName~Quorvel.Tests.Player.SaveFileFuzzTests" --logger "console;verbosity=normal"
