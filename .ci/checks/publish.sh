#!/usr/bin/env bash
# The Linux release: published with its profile (self-contained, compiled ahead), the folder holds the program,
# raylib's Linux library, the fonts, shaders and icons and the desktop entry; moved to a path with spaces and
# quotes in it and started from another folder, it runs headless from the menu and from the level without an
# error, and in a window it shows the menu (saved with --screenshot), with its title, class and icon set. Its
# desktop entry, installed for a user by the script beside the program, passes desktop-file-validate, names the
# window's class, and its command starts that very program.
#
# Environment:
#   PUBLISH_KEEP  a folder to keep the screenshot in (menu.png), for looking at
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)

say() { echo "publish: $*"; }
fail() { say "FAILED: $*"; exit 1; }
as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }
apt_updated=0
need() {   # need <command> <debian package>...
  local cmd=$1; shift
  command -v "$cmd" >/dev/null 2>&1 && return 0
  if [ $apt_updated = 0 ]; then as_root apt-get update -qq >/dev/null 2>&1 || true; apt_updated=1; fi
  DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -qq "$@" >/dev/null 2>&1 || true
  command -v "$cmd" >/dev/null 2>&1
}
need xvfb-run xvfb xauth || fail "xvfb could not be installed"
need xprop x11-utils || fail "x11-utils (xprop) could not be installed"
need xdotool xdotool || fail "xdotool could not be installed"
need desktop-file-validate desktop-file-utils || fail "desktop-file-utils could not be installed"
need gio libglib2.0-bin || fail "libglib2.0-bin (gio) could not be installed"

tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
export XDG_DATA_HOME="$tmp/data" XDG_CACHE_HOME="$tmp/cache"
mkdir -p "$XDG_DATA_HOME" "$XDG_CACHE_HOME"

# The README's command, with the build's own intermediate files and the output kept out of the work tree.
dotnet publish src/Duskward -p:PublishProfile=linux-x64 --artifacts-path "$tmp/build" -o "$tmp/out" -v q -nologo \
  > "$tmp/publish.log" 2>&1 || { cat "$tmp/publish.log"; fail "dotnet publish failed"; }

out="$tmp/out"
for f in Duskward libraylib.so libcoreclr.so Assets/Fonts/DejaVuSans.ttf Assets/Shaders/lit.vs Assets/Shaders/lit.fs \
         Assets/Icons/duskward-16.png Assets/Icons/duskward-256.png duskward.desktop install-desktop-entry.sh; do
  [ -e "$out/$f" ] || fail "the published folder has no $f"
done
[ -x "$out/Duskward" ] && [ -x "$out/install-desktop-entry.sh" ] || fail "the program or the install script cannot be run"
[ ! -e "$out/raylib.dll" ] && [ ! -e "$out/runtimes" ] || fail "the published folder carries another system's libraries"
grep -q '"includedFrameworks"' "$out/Duskward.runtimeconfig.json" || fail "the release is not self-contained"

# Anywhere a player unpacks it, started from anywhere.
home="$tmp/Games \"night\" \$HOME \`x\` back\\slash it's"
mkdir -p "$home"
mv "$out" "$home/Duskward"
game="$home/Duskward/Duskward"
cd /

"$game" --headless --frames 600 --prefs "$tmp/p.json" --fail-on-error > "$tmp/run.log" 2>&1 \
  || { cat "$tmp/run.log"; fail "the menu did not run headless"; }
"$game" --headless --scene 1 --frames 1200 --prefs "$tmp/p.json" --fail-on-error > "$tmp/run.log" 2>&1 \
  || { cat "$tmp/run.log"; fail "the level did not run headless"; }

# In a window: the menu's picture, and the window's title, class and icons while it runs.
cat > "$tmp/window.sh" <<'EOF'
set -u
game=$1 tmp=$2
"$game" --frames 240 --prefs "$tmp/p.json" --screenshot "$tmp/menu.png" --fail-on-error > "$tmp/window.log" 2>&1 &
pid=$!
# The icon is set just after the window appears: asked again until it is there, or the game has ended.
for _ in $(seq 150); do
  id=$(xdotool search --name '^Duskward$' 2>/dev/null | head -1) || true
  if [ -n "$id" ] && xprop -id "$id" WM_CLASS WM_NAME _NET_WM_ICON > "$tmp/props.txt" 2>&1 \
     && grep -q 'Icon (' "$tmp/props.txt"; then break; fi
  kill -0 $pid 2>/dev/null || break
  sleep 0.1
done
wait $pid
EOF
xvfb-run -a -s "-screen 0 1280x720x24" bash "$tmp/window.sh" "$game" "$tmp" \
  || { cat "$tmp/window.log"; fail "the window run failed"; }
[ -s "$tmp/props.txt" ] || { cat "$tmp/window.log"; fail "no window called Duskward was seen"; }
grep -q 'WM_CLASS(STRING) = "Duskward", "Duskward"' "$tmp/props.txt" || fail "the window's class is not Duskward: $(grep WM_CLASS "$tmp/props.txt")"
for s in 16 32 48 128; do
  grep -q "Icon ($s x $s)" "$tmp/props.txt" || fail "the window has no $s x $s icon"
done
# 1280 x 720 with the menu on it: a PNG of that size, far larger than a black or empty picture packs into.
[ -s "$tmp/menu.png" ] || fail "no screenshot was saved"
size=$(od -An -tu1 -j16 -N8 "$tmp/menu.png" | tr -s ' ' | sed 's/^ //')
[ "$size" = "0 0 5 0 0 0 2 208" ] || fail "the screenshot is not 1280 x 720 (IHDR bytes: $size)"
[ "$(stat -c %s "$tmp/menu.png")" -gt 40000 ] || fail "the screenshot is almost empty ($(stat -c %s "$tmp/menu.png") bytes)"
if [ -n "${PUBLISH_KEEP:-}" ]; then mkdir -p "$PUBLISH_KEEP" && cp "$tmp/menu.png" "$PUBLISH_KEEP/menu.png"; fi

# The desktop entry, installed for this (temporary) user.
sh "$home/Duskward/install-desktop-entry.sh" > "$tmp/install.log" 2>&1 || { cat "$tmp/install.log"; fail "the desktop entry was not installed"; }
entry="$XDG_DATA_HOME/applications/duskward.desktop"
desktop-file-validate "$repo/src/Duskward/Linux/duskward.desktop" || fail "the desktop entry in the repository is not valid"
desktop-file-validate "$entry" || fail "the installed desktop entry is not valid"
grep -qx 'StartupWMClass=Duskward' "$entry" || fail "the entry does not name the window's class"
grep -qx 'Icon=duskward' "$entry" || fail "the entry's icon is not the installed one"
for s in 16 24 32 48 64 128 256; do
  cmp -s "$home/Duskward/Assets/Icons/duskward-$s.png" "$XDG_DATA_HOME/icons/hicolor/${s}x${s}/apps/duskward.png" \
    || fail "the ${s}x${s} icon was not installed"
done
# The command as a launcher reads it (the entry's escapes, then the command's quoting): it must be the program.
exec_line=$(sed -n 's/^Exec=//p' "$entry")
python3 - "$exec_line" "$game" <<'EOF' || fail "the entry's command is not the program's path: $exec_line"
import sys
value, want = sys.argv[1], sys.argv[2]
# A string value's escapes.
s, i, unescaped = value, 0, []
while i < len(s):
    if s[i] == '\\' and i + 1 < len(s):
        unescaped.append({'s': ' ', 'n': '\n', 't': '\t', 'r': '\r', '\\': '\\'}.get(s[i + 1], '\\' + s[i + 1])); i += 2
    else:
        unescaped.append(s[i]); i += 1
s = ''.join(unescaped)
# The command's words: quoted ones with \" \` \$ \\ escaped inside, and %% for a percent sign.
args, word, quoted, i = [], None, False, 0
while i < len(s):
    c = s[i]
    if quoted:
        if c == '\\' and i + 1 < len(s) and s[i + 1] in '"`$\\': word += s[i + 1]; i += 2; continue
        if c == '"': quoted = False
        else: word += c
    elif c == '"': quoted, word = True, word or ''
    elif c == ' ':
        if word is not None: args.append(word); word = None
    else: word = (word or '') + c
    i += 1
if word is not None: args.append(word)
args = [a.replace('%%', '%') for a in args]
sys.exit(0 if args == [want] else 1)
EOF
# And a real launcher (GLib's, as GNOME's and Xfce's menus use) starts it from the entry.
cat > "$tmp/launch.sh" <<'EOF'
set -u
entry=$1 game=$2
gio launch "$entry" > /dev/null 2>&1 || { echo "gio could not launch the entry"; exit 1; }
for _ in $(seq 150); do
  id=$(xdotool search --name '^Duskward$' 2>/dev/null | head -1) || true
  [ -n "$id" ] && break
  sleep 0.1
done
[ -n "$id" ] || { echo "no window appeared"; exit 1; }
pid=$(xdotool getwindowpid "$id")
started=$(readlink "/proc/$pid/exe")
kill "$pid"
[ "$started" = "$(readlink -f "$game")" ] || { echo "the entry started $started"; exit 1; }
EOF
xvfb-run -a -s "-screen 0 1280x720x24" bash "$tmp/launch.sh" "$entry" "$game" > "$tmp/launch.log" 2>&1 \
  || fail "the desktop entry does not start the game: $(cat "$tmp/launch.log")"
sh "$home/Duskward/install-desktop-entry.sh" --uninstall > /dev/null
[ ! -e "$entry" ] && [ ! -e "$XDG_DATA_HOME/icons/hicolor/256x256/apps/duskward.png" ] || fail "--uninstall left the entry or its icons"
# A folder whose path has a % in it is refused in a line (GLib's menus would not start such an entry).
mv "$home" "$tmp/100% night"
if sh "$tmp/100% night/Duskward/install-desktop-entry.sh" > "$tmp/install.log" 2>&1 || ! grep -q 'move it' "$tmp/install.log" || [ -e "$entry" ]; then
  fail "a path with a % in it was not refused: $(cat "$tmp/install.log")"
fi
mv "$tmp/100% night" "$home"

# The Windows release cannot run here, but its folder can be looked at: the program (a windowed one, with the
# game's icon), raylib's Windows library and the assets, and nothing of Linux's.
cd "$repo"
dotnet publish src/Duskward -p:PublishProfile=win-x64 --artifacts-path "$tmp/build-win" -o "$tmp/win" -v q -nologo \
  > "$tmp/publish.log" 2>&1 || { cat "$tmp/publish.log"; fail "dotnet publish for Windows failed"; }
for f in Duskward.exe raylib.dll coreclr.dll Assets/Fonts/DejaVuSans.ttf Assets/Shaders/lit.fs Assets/Icons/duskward.ico; do
  [ -e "$tmp/win/$f" ] || fail "the Windows folder has no $f"
done
[ ! -e "$tmp/win/libraylib.so" ] && [ ! -e "$tmp/win/duskward.desktop" ] || fail "the Windows folder carries Linux's files"
python3 - "$tmp/win/Duskward.exe" "$repo/src/Duskward/Assets/Icons/duskward-32.png" <<'EOF' || fail "Duskward.exe is not a windowed program with the game's icon"
import struct, sys
exe, png = open(sys.argv[1], 'rb').read(), open(sys.argv[2], 'rb').read()
pe = struct.unpack_from('<I', exe, 0x3C)[0]
assert exe[pe:pe + 4] == b'PE\0\0'
assert struct.unpack_from('<H', exe, pe + 24 + 68)[0] == 2, 'not the windows (GUI) subsystem'
assert png in exe, 'the icon is not among its resources'
EOF
say "the release runs, in a window and headless, from $(printf %q "$home"); the Windows folder is complete"
