#!/usr/bin/env bash
# Every scripted playthrough passes headless: each is played to its end through the player's own input.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null
exe=src/Duskward/bin/Debug/net10.0/Duskward.dll
# One seed for every run, so a commit passes or fails here the same way each time; a failure names the seed.
# The awake escape bots are judged over many seeds (escape-awake.sh, the fairness bench), not on one.
for name in $(dotnet "$exe" --autoplay list | awk '{print $1}' | grep -vx -e escape -e escape-reckless); do
  dotnet "$exe" --headless --autoplay "$name" --seed 1 | tail -1
done
