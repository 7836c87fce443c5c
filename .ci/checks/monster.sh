#!/usr/bin/env bash
# The level runs two minutes headless with the monster patrolling and no error, and the scene dump after
# 30 seconds shows the monster on patrol away from where it started.
set -euo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null
exe=src/Duskward/bin/Debug/net10.0/Duskward.dll
dotnet "$exe" --headless --scene 1 --frames 7200 --prefs "$tmp/p.json" --fail-on-error
dotnet "$exe" --dump-scene --scene 1 --frames 1 --prefs "$tmp/p.json" > "$tmp/start.json"
dotnet "$exe" --dump-scene --scene 1 --frames 1800 --prefs "$tmp/p.json" > "$tmp/later.json"
python3 - "$tmp/start.json" "$tmp/later.json" <<'PY'
import json, math, sys
def monster(path):
    dump = json.load(open(path))
    for o in dump["objects"]:
        if o["path"] == "Monster":
            enemy = next(c for c in o["components"] if c["type"] == "Enemy")
            return dump["frame"], o["position"], enemy["fields"]["currentState"]
    sys.exit(f"{path}: no object Monster in the dump")
(f0, start, _), (f1, later, state) = monster(sys.argv[1]), monster(sys.argv[2])
moved = math.dist(start, later)
print(f"monster: frame {f0} at {start}, frame {f1} at {later} ({moved:.1f} m away), {state}")
if f1 != 1800 or moved < 3 or state != "isWalking":
    sys.exit("the monster did not patrol")
PY
