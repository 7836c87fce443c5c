#!/usr/bin/env bash
# The real executable on damaged and odd preference files: every run ends normally, the good values survive,
# what could not be read is kept aside, and nothing the game must not touch is touched.
set -uo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d)
trap 'for m in "$tmp"/mnt-*; do umount "$m" 2>/dev/null; done; chmod -R u+rwx "$tmp" 2>/dev/null; rm -rf "$tmp"' EXIT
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

# Values nested deeper than 64 levels, or valid JSON that is no text (a lone surrogate, as a value or a key), cost
# nothing else: the language and the record stay in the file, nothing is kept aside.
d=$tmp/deepjson; mkdir "$d"
python3 -c "import sys; n=5000; open(sys.argv[1], 'w').write('{\"CurrentLanguage\":\"french\",\"Deep\":' + '['*n + ']'*n + ',\"DataKey\":\"$record\"}')" "$d/p.json"
cp "$d/p.json" "$d/before"
run deep-json 0 --prefs "$d/p.json" --fail-on-error
cmp -s "$d/before" "$d/p.json" || fail "deep-json: the file was changed"
[ ! -e "$d/p.json.corrupt" ] || fail "deep-json: the file was kept aside as damaged"
d=$tmp/surrogate; mkdir "$d"
printf '{"CurrentLanguage":"french","Odd":"\\ud800","\\udfff":1,"DataKey":"%s"}' "$record" >"$d/p.json"
grep -qF '"Odd":"\ud800"' "$d/p.json" || fail "surrogate: the fixture holds no lone surrogate"
cp "$d/p.json" "$d/before"
run surrogate 0 --prefs "$d/p.json" --fail-on-error
cmp -s "$d/before" "$d/p.json" || fail "surrogate: the file was changed"
[ ! -e "$d/p.json.corrupt" ] || fail "surrogate: the file was kept aside as damaged"

# A file far larger than any the game writes is not read: one line, left as it is, the game plays with saving off.
d=$tmp/huge; mkdir "$d"
python3 -c "import sys; open(sys.argv[1], 'w').write('{\"DataKey\":\"' + 'x' * (20 << 20) + '\"}')" "$d/p.json"
sum=$(md5sum <"$d/p.json")
run huge 0 --prefs "$d/p.json"
has "$tmp/huge.err" 'far larger than any preference file the game writes'
[ "$(md5sum <"$d/p.json")" = "$sum" ] || fail "huge: the file was changed"

# Something other than a file at the lock: the guard holds, and the copy is told in one line.
d=$tmp/lockdir; mkdir -p "$d/p.json.lock"; printf '{"DataKey":"%s"}' "$record" >"$d/p.json"
run lock-folder 1 --prefs "$d/p.json"
has "$tmp/lock-folder.err" 'is a folder, so this copy cannot make sure no other copy of the game uses them'
[ "$(wc -l <"$tmp/lock-folder.err")" = 1 ] || fail "lock-folder: more than one line: $(cat "$tmp/lock-folder.err")"
# ...and after a normal run the lock is gone
rmdir "$d/p.json.lock"; run lock-gone 0 --prefs "$d/p.json"
[ ! -e "$d/p.json.lock" ] || fail "lock-gone: prefs.json.lock stayed after the game ended"

# Options: a value out of range or left out is refused in one line naming the option, exit 2, and nothing is made.
d=$tmp/options; mkdir "$d"
refused() {   # refused NAME EXPECTED-LINE ARGS...
  local name=$1 line=$2; shift 2
  (cd "$d" && env -u DISPLAY timeout 60 dotnet "$exe" "$@" >"$tmp/$name.out" 2>"$tmp/$name.err")
  local got=$?
  [ "$got" = 2 ] || fail "$name: exit status $got, expected 2 ($(head -c 300 "$tmp/$name.err"))"
  has "$tmp/$name.err" "$line"
  [ -z "$(ls -A "$d")" ] || fail "$name: files were made: $(ls -A "$d")"
}
refused width-max '--width needs a width from 160 to 16384 pixels, not "2147483647"' --width 2147483647
refused width-big '--width needs a width from 160 to 16384 pixels, not "100000"' --width 100000
refused frames-zero '--frames needs a number of frames from 1 to 10000000, not "0"' --headless --frames 0
refused latency-nan '--ad-latency needs a number of seconds from 0 to 60, not "NaN"' --headless --ad-latency NaN
refused prefs-missing '--prefs needs a file' --prefs --help
refused shot-missing '--screenshot needs a file' --frames 5 --screenshot --headless

# The window run's caches (under Xvfb; a case that needs what this machine lacks is left out).
if command -v xvfb-run >/dev/null 2>&1; then
  window() {   # window NAME CACHE-FOLDER: a short window run with its own save, cache and screenshot
    local name=$1 cache=$2
    mkdir -p "$tmp/$name"
    XDG_CACHE_HOME=$cache timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" --frames 90 \
      --screenshot "$tmp/$name/shot.png" --prefs "$tmp/$name/p.json" >"$tmp/$name.out" 2>"$tmp/$name.err"
    local got=$?
    [ "$got" = 0 ] || fail "$name: exit status $got ($(head -c 400 "$tmp/$name.err"))"
  }
  cache=$tmp/soundcache
  window cache-fill "$cache"
  entries=$(ls -d "$cache"/Duskward/assets-* 2>/dev/null | head -1)
  if [ -n "$entries" ] && [ -f "$entries/sound-UiClick.bin" ] && [ -f "$entries/sound-MenuMusic.bin" ]; then
    # Another sound's entry in the click's place is made again as the click.
    cp "$entries/sound-MenuMusic.bin" "$entries/sound-UiClick.bin"
    window cache-swapped "$cache"
    cmp -s "$entries/sound-MenuMusic.bin" "$entries/sound-UiClick.bin" && fail "cache-swapped: the music's entry was kept as the click"
    # A FIFO in its place is never opened: the game starts, says so once, and saves.
    rm -f "$entries/sound-UiClick.bin"; mkfifo "$entries/sound-UiClick.bin"
    window cache-fifo "$cache"
    has "$tmp/cache-fifo.err" 'sound-UiClick.bin" is not a regular file'
    [ "$(grep -c 'Asset cache:' "$tmp/cache-fifo.err")" = 1 ] || fail "cache-fifo: not one warning: $(cat "$tmp/cache-fifo.err")"
    [ -f "$tmp/cache-fifo/p.json" ] || fail "cache-fifo: no save was written"
  else
    fail "cache-fill: the first window run kept no sounds in $cache"
  fi
  # A full or read-only cache folder (a small file system of its own: needs root) is left out, said once.
  if [ "$(id -u)" = 0 ]; then
    for kind in full read-only; do
      m=$tmp/mnt-$kind; mkdir -p "$m"
      if mount -t tmpfs -o size=1m tmpfs "$m" 2>/dev/null; then
        if [ $kind = full ]; then dd if=/dev/zero of="$m/filler" bs=64k 2>/dev/null; else mount -o remount,ro "$m"; fi
        window cache-$kind "$m"
        has "$tmp/cache-$kind.err" "the graphics driver keeps no shader cache in this run"
        umount "$m"
      else
        echo "damaged-saves: no tmpfs could be mounted; the $kind cache folder is left out"
      fi
    done
  fi
else
  echo "damaged-saves: no xvfb-run; the window cases are left out"
fi

[ $failures = 0 ] && echo "damaged-saves: all runs ended well"
[ $failures = 0 ]
