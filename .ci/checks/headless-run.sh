#!/usr/bin/env bash
# The game runs headless from the menu and from the level without logging an error,
# and a first run stores the first-run record.
set -euo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null
exe=src/Duskward/bin/Debug/net10.0/Duskward.dll
dotnet "$exe" --headless --frames 600 --prefs "$tmp/p.json" --fail-on-error
grep -q '<TotalMeat>1</TotalMeat>' "$tmp/p.json"
dotnet "$exe" --headless --scene 1 --frames 3600 --prefs "$tmp/p.json" --fail-on-error
