#!/usr/bin/env bash
# Proves that the game makes sound: starts a private PulseAudio server whose only output is a null sink,
# runs the main menu for a few seconds in a window under Xvfb, records the sink's monitor and checks that
# the recording is not silent. Exits 0 when it heard something, 1 when the recording is silent or the game
# failed, 2 when the tools could not be set up.
#
# Environment:
#   SOUND_PROOF_FRAMES     frames the menu runs (default 300)
#   SOUND_PROOF_THRESHOLD  RMS on the 16-bit scale the recording must exceed (default 100, about -50 dBFS)
#   SOUND_PROOF_CMD        command to run instead of the game (for trying the script itself)
set -uo pipefail
cd "$(dirname "$0")/.."

frames=${SOUND_PROOF_FRAMES:-300}
threshold=${SOUND_PROOF_THRESHOLD:-100}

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

if [ -n "${SOUND_PROOF_CMD:-}" ]; then
  game=(bash -c "$SOUND_PROOF_CMD")
else
  say "building the game"
  if ! dotnet build src/Duskward/Duskward.csproj -c Release -v q -nologo >"$work/build.log" 2>&1; then
    tail -n 30 "$work/build.log"; say "the build failed"; exit 1
  fi
  dll=src/Duskward/bin/Release/net10.0/Duskward.dll
  game=(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --scene 0 --frames "$frames" --prefs "$work/prefs.json")
fi

parec -d proof_sink.monitor --format=s16le --rate=44100 --channels=2 >"$work/rec.raw" 2>"$work/parec.err" &
rec_pid=$!
sleep 0.3

say "running: ${game[*]}"
timeout 240 "${game[@]}" >"$work/game.out" 2>&1
status=$?
sleep 0.3
kill -INT "$rec_pid" 2>/dev/null; wait "$rec_pid" 2>/dev/null; rec_pid=""

grep -iE "audio|sound|miniaudio" "$work/game.out" | head -n 8 | sed 's/^/  game: /'
if [ $status != 0 ]; then
  tail -n 20 "$work/game.out" | sed 's/^/  game: /'
  say "FAILED: the game exited with status $status"
  exit 1
fi

bytes=$(stat -c %s "$work/rec.raw")
if [ "$bytes" -lt 4 ]; then
  cat "$work/parec.err"; say "FAILED: nothing was recorded"; exit 1
fi
# RMS and peak of the 16-bit samples, both channels together.
read -r rms peak count < <(od -An -v -t d2 -w32 "$work/rec.raw" | awk '
  { for (i = 1; i <= NF; i++) { x = $i; s += x * x; n++; if (x < 0) x = -x; if (x > p) p = x } }
  END { if (n == 0) { print 0, 0, 0 } else { printf "%.1f %d %d\n", sqrt(s / n), p, n } }')
seconds=$(awk -v n="$count" 'BEGIN { printf "%.1f", n / 2 / 44100 }')
say "recorded ${seconds} s: RMS ${rms}, peak ${peak} (threshold RMS ${threshold})"
if awk -v r="$rms" -v t="$threshold" 'BEGIN { exit !(r > t) }'; then
  say "sound came out"
  exit 0
fi
say "FAILED: the recording is silent"
exit 1
