#!/usr/bin/env bash
# The project's test command; extra arguments go to dotnet test (for example --filter ...).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
exec dotnet test Tilvo.slnx "$@"
