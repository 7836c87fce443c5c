#!/usr/bin/env bash
# The escape's mechanics hold for any layout of the run: the blinded escape playthrough passes headless on 200
# seeds (each seed puts the tools elsewhere and sends the planks another way). A failure names its seed, and the
# same seed fails the same way again (see repeatable.sh), so it can be looked at with --autoplay escape-blind --seed N.
set -uo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
exe=$PWD/src/Duskward/bin/Debug/net10.0/Duskward.dll
name=escape-blind
jobs=$(( $(nproc) / 2 )); [ "$jobs" -ge 1 ] || jobs=1
seq 1 200 | xargs -P "$jobs" -I{} sh -c "timeout 600 dotnet '$exe' --headless --autoplay $name --seed {} >'$tmp/{}.out' 2>&1 || echo {} >>'$tmp/failed'"
if [ -s "$tmp/failed" ]; then
  for seed in $(sort -n "$tmp/failed"); do echo "escape-seeds: $(tail -1 "$tmp/$seed.out")"; done
  echo "escape-seeds: $(wc -l <"$tmp/failed") of 200 seeds failed"
  exit 1
fi
echo "escape-seeds: $name passed on all 200 seeds"
