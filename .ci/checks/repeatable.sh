#!/usr/bin/env bash
# One seed, one outcome: every scripted playthrough, and the level left to itself for a minute, run twice headless
# with the same seed (side by side, as a loaded machine would run them) and give the same output to the byte.
set -uo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
exe=$PWD/src/Duskward/bin/Debug/net10.0/Duskward.dll
seed=20270104
failures=0

runs=()
for name in $(dotnet "$exe" --autoplay list | awk '{print $1}'); do
  runs+=("autoplay-$name|--headless --autoplay $name --seed $seed")
done
runs+=("level-dump|--dump-scene --scene 1 --frames 3600 --seed $seed")

for run in "${runs[@]}"; do
  label=${run%%|*}; args=${run#*|}
  for copy in a b; do
    # shellcheck disable=SC2086
    XDG_CACHE_HOME=$tmp/cache-$label-$copy timeout 300 dotnet "$exe" $args --prefs "$tmp/$label-$copy.json" \
      >"$tmp/$label-$copy.out" 2>"$tmp/$label-$copy.err" &
  done
done
wait

for run in "${runs[@]}"; do
  label=${run%%|*}
  if ! cmp -s "$tmp/$label-a.out" "$tmp/$label-b.out"; then
    echo "repeatable: $label gave two outputs with seed $seed:"
    diff "$tmp/$label-a.out" "$tmp/$label-b.out" | head -8
    failures=$((failures + 1))
  elif [ ! -s "$tmp/$label-a.out" ]; then
    echo "repeatable: $label printed nothing ($(head -c 300 "$tmp/$label-a.err"))"
    failures=$((failures + 1))
  else
    echo "repeatable: $label: $(tail -1 "$tmp/$label-a.out" | cut -c1-120)"
  fi
done
[ $failures = 0 ]
