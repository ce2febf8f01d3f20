#!/usr/bin/env bash
# Plays Ashgrove: installs what is missing, builds the game and its content, starts it.
# Extra arguments go to the game (for example --data-dir DIR).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Ashgrove.Desktop -c Release -nologo -v q -clp:ErrorsOnly
exec dotnet src/Ashgrove.Desktop/bin/Release/net10.0/Ashgrove.Desktop.dll "$@"
