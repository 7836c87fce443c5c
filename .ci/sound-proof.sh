#!/usr/bin/env bash
# Proves that the game makes sound: starts a private PulseAudio server whose only output is a null sink,
# runs the main menu for a few seconds in a window under Xvfb, records the sink's monitor and checks that
# the recording is not silent. Then it plays the escape in the window (the "escape-sound" playthrough: the
# door already cleared, opened, and the escape sat through to the main menu), records it, and checks that
# every 5 s stretch of the black, from the door opening to the closing text, is above the threshold.
# Exits 0 when it heard everything it should, 1 when a recording is silent where it must not be or the game
# failed, 2 when the tools could not be set up.
#
# Environment:
#   SOUND_PROOF_FRAMES     frames the menu runs (default 300)
#   SOUND_PROOF_THRESHOLD  RMS on the 16-bit scale the recording must exceed (default 100, about -50 dBFS)
#   SOUND_PROOF_ESCAPE     0 skips the escape's recording (default 1)
#   SOUND_PROOF_KEEP       a folder to keep the recordings in (menu.wav, escape.wav), for listening
#   SOUND_PROOF_CMD        command to run instead of the game for the menu (for trying the script itself)
set -uo pipefail
cd "$(dirname "$0")/.."

frames=${SOUND_PROOF_FRAMES:-300}
threshold=${SOUND_PROOF_THRESHOLD:-100}
escape=${SOUND_PROOF_ESCAPE:-1}
keep=${SOUND_PROOF_KEEP:-}

say() { echo "sound-proof: $*"; }

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }
apt_updated=0
need() {   # need <command> <debian package>...
  local cmd=$1; shift
  command -v "$cmd" >/dev/null 2>&1 && return 0
  say "installing $*"
  if [ $apt_updated = 0 ]; then as_root apt-get update -qq >/dev/null 2>&1; apt_updated=1; fi
  DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -qq "$@" >/dev/null 2>&1
  command -v "$cmd" >/dev/null 2>&1
}

need pulseaudio pulseaudio || { say "pulseaudio could not be installed"; exit 2; }
need parec pulseaudio-utils || { say "pulseaudio-utils could not be installed"; exit 2; }
need xvfb-run xvfb xauth || { say "xvfb could not be installed"; exit 2; }

work=$(mktemp -d)
export XDG_RUNTIME_DIR="$work/run"
export PULSE_RUNTIME_PATH="$XDG_RUNTIME_DIR/pulse"
rec_pid=""
cleanup() {
  [ -n "$rec_pid" ] && kill "$rec_pid" 2>/dev/null
  local pid=""
  [ -f "$PULSE_RUNTIME_PATH/pid" ] && pid=$(cat "$PULSE_RUNTIME_PATH/pid" 2>/dev/null)
  if [ -n "$pid" ]; then
    kill "$pid" 2>/dev/null
    for _ in $(seq 30); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  fi
  rm -rf "$work"
}
trap cleanup EXIT

# A server of our own: its socket lives in a private runtime folder, so nothing else on the machine is touched.
mkdir -p "$XDG_RUNTIME_DIR" && chmod 700 "$XDG_RUNTIME_DIR"
export XDG_CONFIG_HOME="$work/config"   # the server's cookie goes here, not into the user's home
mkdir -p "$XDG_CONFIG_HOME"

if ! pulseaudio -D --exit-idle-time=-1 --system=false --log-target=file:"$work/pulse.log" 2>"$work/pulse.err"; then
  say "the PulseAudio server did not start:"; cat "$work/pulse.err" "$work/pulse.log" 2>/dev/null | tail -n 20
  exit 2
fi
# A loaded machine can take a while to bring the server up: wait up to 30 s.
for _ in $(seq 300); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
if ! pactl info >/dev/null 2>&1; then say "the PulseAudio server does not answer"; exit 2; fi
pactl load-module module-null-sink sink_name=proof_sink >/dev/null || { say "no null sink"; exit 2; }
pactl set-default-sink proof_sink

say "building the game"
if [ -z "${SOUND_PROOF_CMD:-}" ] && ! dotnet build src/Duskward/Duskward.csproj -c Release -v q -nologo >"$work/build.log" 2>&1; then
  tail -n 30 "$work/build.log"; say "the build failed"; exit 1
fi
dll=src/Duskward/bin/Release/net10.0/Duskward.dll
window=(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll")

# record <name> <command...>: runs the command while recording the sink into $work/<name>.raw; every line the
# command prints goes to $work/<name>.out with the seconds since the recording started in front of it.
record() {
  local name=$1; shift
  parec -d proof_sink.monitor --format=s16le --rate=44100 --channels=2 >"$work/$name.raw" 2>"$work/parec.err" &
  rec_pid=$!
  local started; started=$(date +%s.%N)
  sleep 0.3
  say "running: $*"
  timeout 300 "$@" 2>&1 | while IFS= read -r line; do
    printf '%s %s\n' "$(awk -v a="$started" -v b="$(date +%s.%N)" 'BEGIN { printf "%.3f", b - a }')" "$line"
  done >"$work/$name.out"
  local status=${PIPESTATUS[0]}
  sleep 0.3
  kill -INT "$rec_pid" 2>/dev/null; wait "$rec_pid" 2>/dev/null; rec_pid=""
  [ -n "$keep" ] && mkdir -p "$keep" && command -v sox >/dev/null 2>&1 \
    && sox -t raw -r 44100 -e signed -b 16 -c 2 "$work/$name.raw" "$keep/$name.wav" 2>/dev/null
  return "$status"
}

# levels <name> <from s> <to s> <step s>: "start rms peak" for each stretch of the recording, both channels together.
# A last stretch shorter than half a step joins the one before it.
levels() {
  od -An -v -t d2 -w4 "$work/$1.raw" | awk -v from="$2" -v to="$3" -v step="$4" '
    BEGIN { last = int((to - from) / step); if ((to - from) - last * step < step / 2 && last > 0) last-- }
    { t = (NR - 1) / 44100; if (t < from || t >= to) next
      k = int((t - from) / step); if (k > last) k = last
      for (i = 1; i <= NF; i++) { x = $i; s[k] += x * x; n[k]++; if (x < 0) x = -x; if (x > p[k]) p[k] = x } }
    END { for (k = 0; k <= last; k++) printf "%.1f %.1f %d\n", from + k * step, n[k] ? sqrt(s[k] / n[k]) : 0, p[k] }'
}

if [ -n "${SOUND_PROOF_CMD:-}" ]; then
  record menu bash -c "$SOUND_PROOF_CMD"
else
  record menu "${window[@]}" --scene 0 --frames "$frames" --prefs "$work/prefs.json"
fi
status=$?
grep -iE "audio|sound|miniaudio" "$work/menu.out" | head -n 8 | sed 's/^/  game: /'
if [ $status != 0 ]; then
  tail -n 20 "$work/menu.out" | sed 's/^/  game: /'
  say "FAILED: the game exited with status $status"
  exit 1
fi

bytes=$(stat -c %s "$work/menu.raw")
if [ "$bytes" -lt 4 ]; then
  cat "$work/parec.err"; say "FAILED: nothing was recorded"; exit 1
fi
read -r _ rms peak < <(levels menu 0 100000 100000)
seconds=$(awk -v n="$bytes" 'BEGIN { printf "%.1f", n / 4 / 44100 }')
say "recorded ${seconds} s of the menu: RMS ${rms}, peak ${peak} (threshold RMS ${threshold})"
if ! awk -v r="$rms" -v t="$threshold" 'BEGIN { exit !(r > t) }'; then
  say "FAILED: the menu's recording is silent"
  exit 1
fi
say "sound came out"

[ "$escape" = 0 ] || [ -n "${SOUND_PROOF_CMD:-}" ] && exit 0

# The escape: the black lasts from the door opening to the closing text; each 5 s of it must be heard.
record escape "${window[@]}" --autoplay escape-sound --prefs "$work/prefs-escape.json"
status=$?
grep -E "autoplay" "$work/escape.out" | sed 's/^/  game: /'
if [ $status != 0 ]; then
  tail -n 20 "$work/escape.out" | sed 's/^/  game: /'
  say "FAILED: the escape playthrough exited with status $status"
  exit 1
fi
door=$(awk '/the door is open/ { print $1; exit }' "$work/escape.out")
text=$(awk '/the closing text shows/ { print $1; exit }' "$work/escape.out")
if [ -z "$door" ] || [ -z "$text" ]; then say "FAILED: the playthrough did not say when the door opened and the text showed"; exit 1; fi
say "the black runs from ${door} s to ${text} s of the recording"
quiet=0
while read -r at rms peak; do
  mark=ok
  if ! awk -v r="$rms" -v t="$threshold" 'BEGIN { exit !(r > t) }'; then mark="SILENT"; quiet=$((quiet + 1)); fi
  say "  from $(awk -v a="$at" -v d="$door" 'BEGIN { printf "%5.1f", a - d }') s: RMS ${rms}, peak ${peak} ${mark}"
done < <(levels escape "$door" "$text" 5)
if [ $quiet != 0 ]; then say "FAILED: ${quiet} stretch(es) of the black are silent"; exit 1; fi
say "the escape is heard all through the black"
exit 0
