#!/usr/bin/env bash
# The README's test command: installs what the window and release tests need and the machine
# lacks (tools/test-deps.sh says what it installs, through Debian's apt-get, as root or with sudo),
# then runs `dotnet test` with any arguments given. `dotnet test` alone installs nothing; without
# a display it skips the window tests.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash tools/test-deps.sh
exec dotnet test "$@"
