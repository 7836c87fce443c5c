#!/usr/bin/env bash
# The real executable on damaged and odd preference files: every run ends normally, the good values survive,
# what could not be read is kept aside, and nothing the game must not touch is touched.
set -uo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d)
trap 'chmod -R u+rwx "$tmp" 2>/dev/null; rm -rf "$tmp"' EXIT
dotnet build src/Duskward -c Debug -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
exe=$PWD/src/Duskward/bin/Debug/net10.0/Duskward.dll
failures=0
fail() { echo "damaged-saves: $*"; failures=$((failures + 1)); }

# run NAME EXPECTED-STATUS ARGS...: the game headless for 300 frames; its stderr is kept in $tmp/NAME.err
run() {
  local name=$1 want=$2; shift 2
  timeout 60 dotnet "$exe" --headless --frames 300 "$@" >"$tmp/$name.out" 2>"$tmp/$name.err"
  local got=$?
  [ "$got" = "$want" ] || fail "$name: exit status $got, expected $want ($(head -c 400 "$tmp/$name.err"))"
}
has() { grep -qF -- "$2" "$1" || fail "$1 lacks: $2"; }
hasre() { grep -qE -- "$2" "$1" || fail "$1 lacks: $2"; }

record='<GameData><TotalMeat>7</TotalMeat><TotalClock>5</TotalClock></GameData>'

# A value the store does not understand costs nothing and is written back as it was.
d=$tmp/odd; mkdir "$d"
printf '{"DataKey":"%s","Volume":1.5,"Flag":true}' "$record" >"$d/p.json"
run odd 0 --prefs "$d/p.json" --fail-on-error
has "$d/p.json" '<TotalMeat>7</TotalMeat>'; hasre "$d/p.json" '"Volume": ?1\.5'; hasre "$d/p.json" '"Flag": ?true'

# A torn file: the keys before the damage stay, the file is kept aside.
d=$tmp/torn; mkdir "$d"
printf '{"DataKey":"%s","CurrentLanguage":"fre' "$record" >"$d/p.json"
run torn 0 --prefs "$d/p.json"
has "$d/p.json" '<TotalMeat>7</TotalMeat>'; has "$d/p.json.corrupt" '"CurrentLanguage":"fre'

# Unreadable records are kept under keys of their own, never overwritten; a nil record is no record.
d=$tmp/records; mkdir "$d"
printf '{"DataKey":"<GameData xmlns:xsi=\\"http://www.w3.org/2001/XMLSchema-instance\\" xsi:nil=\\"true\\" />","DataKey.corrupt":"first"}' >"$d/p.json"
run nil 0 --prefs "$d/p.json"
has "$d/p.json" '"DataKey.corrupt": "first"'; has "$d/p.json" '"DataKey.corrupt-2": "<GameData'; has "$d/p.json" '<TotalMeat>1</TotalMeat>'
run nil-again 0 --prefs "$d/p.json" --fail-on-error   # the mended save reads without an error
d=$tmp/number; mkdir "$d"
printf '{"DataKey":5}' >"$d/p.json"
run number 0 --prefs "$d/p.json"
has "$d/p.json" '"DataKey.corrupt": 5'

# A record nested 200,000 deep is refused at once; the counts before it are kept.
d=$tmp/deep; mkdir "$d"
python3 -c "import json,sys; n=200000; json.dump({'DataKey': '<GameData><TotalMeat>6</TotalMeat>' + '<a>'*n + '</a>'*n + '</GameData>'}, open(sys.argv[1], 'w'))" "$d/p.json"
start=$(date +%s)
run deep 0 --prefs "$d/p.json"
[ $(( $(date +%s) - start )) -lt 20 ] || fail "deep: the start took $(( $(date +%s) - start )) s"
has "$d/p.json" '<TotalMeat>6</TotalMeat>'

# Files the store must leave alone: a FIFO, a device, a folder in the way of the copy, an unreadable file.
d=$tmp/fifo; mkdir "$d"; mkfifo "$d/p.json"
run fifo 0 --prefs "$d/p.json"
[ -p "$d/p.json" ] || fail "fifo: the FIFO was replaced"
d=$tmp/device; mkdir "$d"; ln -s /dev/null "$d/p.json"
run device 0 --prefs "$d/p.json"
[ -c /dev/null ] && [ "$(readlink "$d/p.json")" = /dev/null ] && [ ! -e "$d/p.json.corrupt" ] || fail "device: the device was moved or replaced"
d=$tmp/folder; mkdir -p "$d/p.json.corrupt"; printf '{ torn' >"$d/p.json"
run corrupt-folder 0 --prefs "$d/p.json"
has "$d/p.json.corrupt-2" '{ torn'
if [ "$(id -u)" = 0 ]; then unreadable=/proc/self/mem; else
  unreadable=$tmp/unreadable/p.json; mkdir "$tmp/unreadable"; printf '{"DataKey":"%s"}' "$record" >"$unreadable"; chmod 000 "$unreadable"
fi
run unreadable 0 --prefs "$unreadable"
has "$tmp/unreadable.err" 'could not be read'
if [ "$(id -u)" != 0 ]; then chmod 600 "$unreadable"; has "$unreadable" '<TotalMeat>7</TotalMeat>'; fi

# Without a home folder nothing lands in the folder the game was started from.
d=$tmp/nohome; mkdir "$d"
(cd "$d" && env -u XDG_DATA_HOME HOME=/nonexistent-home timeout 60 dotnet "$exe" --headless --frames 300 >/dev/null 2>"$tmp/nohome.err") \
  || fail "nohome: exit status $?"
has "$tmp/nohome.err" 'no home folder'
[ -z "$(ls -A "$d")" ] || fail "nohome: files were made in the working folder: $(ls -A "$d")"

# A second copy of the game on the same save is refused; a dead writer's temporary file is cleared.
d=$tmp/twice; mkdir "$d"; printf '{"DataKey":"%s"}' "$record" >"$d/p.json"; : >"$d/p.json.2147483646-0badf00d.tmp"
flock "$d/p.json.lock" timeout 60 dotnet "$exe" --headless --frames 1 --prefs "$d/p.json" >/dev/null 2>"$tmp/twice.err"
[ $? = 1 ] || fail "twice: a second copy was not refused"
has "$tmp/twice.err" 'another copy of the game'
run once 0 --prefs "$d/p.json" --fail-on-error
[ ! -e "$d/p.json.2147483646-0badf00d.tmp" ] || fail "once: the dead writer's temporary file is still there"
has "$d/p.json" '<TotalMeat>7</TotalMeat>'

[ $failures = 0 ] && echo "damaged-saves: all runs ended well"
[ $failures = 0 ]
