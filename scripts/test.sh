#!/usr/bin/env bash
# The project's test command: every test, the window tests included, under a virtual display of its own, with the
# sound on its silent null device. On a fresh Debian machine it first installs what is missing (as root or with
# passwordless sudo). Extra arguments go to dotnet test (for example --filter ...).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
source scripts/test-env.sh

install_missing_packages
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
make_noaudio_libs "$tmp/noaudio-libs"
LD_LIBRARY_PATH="$tmp/noaudio-libs${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" \
    xvfb-run "${xvfb_args[@]}" dotnet test Tilvo.slnx "$@"
