#!/usr/bin/env bash
# The level can be won with the monster awake: the escape bot, which knows of the monster only what the player's
# eyes and ears give it, gets out headless on at least 8 of the seeds 1..10 at Normal, and once in a window (under
# Xvfb) with one fixed seed. Each seed's result is printed; a seed that fails fails again the same way with
# --autoplay escape --seed N --headless.
set -uo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
exe=$PWD/src/Duskward/bin/Debug/net10.0/Duskward.dll
need=8
window_seed=${ESCAPE_AWAKE_WINDOW_SEED:-10}
jobs=$(( $(nproc) / 2 )); [ "$jobs" -ge 1 ] || jobs=1
failures=0

# Prefs and caches of the check's own (one cache a run, as the runs go side by side), so nothing of the
# player's is read or written.
export XDG_DATA_HOME=$tmp/data XDG_CACHE_HOME=$tmp/cache
seq 1 10 | xargs -P "$jobs" -I{} sh -c \
  "XDG_CACHE_HOME='$tmp/cache-{}' nice -n 10 timeout 600 dotnet '$exe' --headless --autoplay escape --difficulty normal --seed {} >'$tmp/{}.out' 2>'$tmp/{}.err'; echo \$? >'$tmp/{}.rc'"
passed=0
for seed in $(seq 1 10); do
  last=$(grep '^autoplay escape:' "$tmp/$seed.out" | tail -1)
  [ -n "$last" ] || last="no result (exit status $(cat "$tmp/$seed.rc" 2>/dev/null); $(head -c 200 "$tmp/$seed.err"))"
  if [ "$(cat "$tmp/$seed.rc" 2>/dev/null)" = 0 ]; then passed=$((passed + 1)); fi
  echo "escape-awake: seed $seed: ${last#autoplay escape: }" | cut -c1-220
done
echo "escape-awake: escaped headless on $passed of 10 seeds (at least $need needed)"
[ "$passed" -ge "$need" ] || failures=$((failures + 1))

# The same bot in the window, drawn as a player sees it.
command -v xvfb-run >/dev/null || { echo "escape-awake: xvfb-run is missing"; exit 1; }
nice -n 5 timeout 1500 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" --autoplay escape --difficulty normal \
  --seed "$window_seed" --prefs "$tmp/window-prefs.json" >"$tmp/window.out" 2>"$tmp/window.err"
status=$?
last=$(grep '^autoplay escape:' "$tmp/window.out" | tail -1)
echo "escape-awake: window, seed $window_seed: ${last#autoplay escape: }" | cut -c1-220
if [ $status != 0 ]; then
  tail -n 5 "$tmp/window.err" | sed 's/^/  /'
  failures=$((failures + 1))
fi
[ $failures = 0 ]
