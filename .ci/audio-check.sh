#!/usr/bin/env bash
# Real audio output, proven without a sound card: a PulseAudio null sink stands in for the speakers, the desktop
# build plays a known clip into it through Raylib (as overlapping one-shots, then as the streamed looping track),
# the sink's monitor is recorded, and the check fails unless each recording holds the clip: its level and its
# dominant frequency. A recording made while nothing plays must stay silent, so the check cannot pass by accident.
#
# Usage: .ci/audio-check.sh            (after `dotnet build`; builds the desktop project itself when needed)
# Settings: AUDIO_CHECK_CLIP (default STAR_UI), AUDIO_CHECK_SECONDS (default 3), CONFIGURATION (default Debug).
set -euo pipefail
cd "$(dirname "$0")/.."

clip="${AUDIO_CHECK_CLIP:-STAR_UI}"
play_seconds="${AUDIO_CHECK_SECONDS:-3}"
configuration="${CONFIGURATION:-Debug}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

say() { echo "audio-check: $*"; }
fail() { echo "audio-check: FAIL: $*" >&2; exit 1; }

# --- tools -------------------------------------------------------------------------------------------------------
missing=()
command -v pulseaudio >/dev/null 2>&1 || missing+=(pulseaudio)
{ command -v pactl >/dev/null 2>&1 && command -v parec >/dev/null 2>&1; } || missing+=(pulseaudio-utils)
command -v sox >/dev/null 2>&1 || missing+=(sox)
if [ "${#missing[@]}" -gt 0 ]; then
  say "installing ${missing[*]}"
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || fail "need ${missing[*]} and cannot install them (not root, no sudo)"
    sudo="sudo"
  fi
  $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# --- the build ---------------------------------------------------------------------------------------------------
app="src/desktop/bin/$configuration/net10.0/tinkerfall.dll"
if [ ! -f "$app" ]; then
  say "building the desktop project ($configuration)"
  dotnet build src/desktop -c "$configuration" -v q -nologo >/dev/null
fi
[ -f "$app" ] || fail "no desktop build at $app"

# --- a private PulseAudio with a null sink -----------------------------------------------------------------------
work="$(mktemp -d)"
export XDG_RUNTIME_DIR="$work/runtime"
export HOME="$work/home"
export TINKERFALL_HOME="$work/tinkerfall"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME" "$TINKERFALL_HOME"
chmod 700 "$XDG_RUNTIME_DIR"
recorder=""
cleanup() {
  [ -n "$recorder" ] && kill -INT "$recorder" 2>/dev/null || true
  pulseaudio --kill 2>/dev/null || true
  # --kill only asks: the daemon may still be writing its log and runtime files into $work for a moment.
  for _ in $(seq 50); do pulseaudio --check 2>/dev/null || break; sleep 0.1; done
  [ -n "$recorder" ] && wait "$recorder" 2>/dev/null || true
  if [ -n "${AUDIO_CHECK_KEEP:-}" ]; then say "recordings kept in $work"
  else rm -rf "$work" 2>/dev/null || rm -rf "$work" 2>/dev/null || say "could not remove $work (left behind; the check itself is done)"; fi
}
trap cleanup EXIT

pulseaudio --start --exit-idle-time=-1 --log-target=file:"$work/pulse.log" 2>>"$work/pulse.log" \
  || { cat "$work/pulse.log" >&2; fail "pulseaudio did not start"; }
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || fail "pulseaudio does not answer"
pactl load-module module-null-sink sink_name=testsink >/dev/null
pactl set-default-sink testsink
pactl unload-module module-suspend-on-idle 2>/dev/null || true

# Records the sink's monitor into $1 until stop_recording.
start_recording() {
  parec -d testsink.monitor --format=s16le --rate=44100 --channels=1 --latency-msec=20 "$1" &
  recorder=$!
  sleep 0.3
}
stop_recording() {
  sleep 0.3
  kill -INT "$recorder" 2>/dev/null || true
  wait "$recorder" 2>/dev/null || true
  recorder=""
}

# RMS level (full scale 1) of a raw recording, optionally after trimming its leading silence and keeping $3 seconds.
rms_of() {
  sox -t raw -r 44100 -e signed -b 16 -c 1 "$1" -n ${2:+silence 1 0.02 0.5% trim 0 "$2"} stat 2>&1 \
    | awk '/RMS[ ]+amplitude/ { print $3 }'
}
# Strongest frequency (Hz) of the sounding part of a raw recording.
dominant_of() {
  sox -t raw -r 44100 -e signed -b 16 -c 1 "$1" -n silence 1 0.02 0.5% trim 0 "$2" stat -freq 2>&1 \
    | awk 'NF == 2 && $1 + 0 == $1 { p[$1] += $2 } END { best = -1; for (f in p) if (p[f] > best) { best = p[f]; bf = f }; print bf }'
}

# --- nothing playing: the sink must be silent ----------------------------------------------------------------------
start_recording "$work/quiet.raw"
sleep 1
stop_recording
# An idle null sink may deliver no samples at all: no samples is silence too.
quiet="$(rms_of "$work/quiet.raw")"
[ "$(stat -c %s "$work/quiet.raw")" -lt 2000 ] && quiet=0
say "silence before the game plays: rms $quiet"
awk -v q="$quiet" 'BEGIN { exit !(q ~ /^[0-9.e-]+$/ && q < 0.001) }' || fail "the sink is not silent while nothing plays (rms $quiet)"

# --- the clip, played by the game's own output -----------------------------------------------------------------------
analysed=$(awk -v s="$play_seconds" 'BEGIN { printf "%.2f", (s > 1.5 ? s - 0.8 : s * 0.5) }')
for mode in oneshot track; do
  start_recording "$work/$mode.raw"
  out="$(dotnet "$app" audio-test --clip "$clip" --seconds "$play_seconds" --mode "$mode" 2>"$work/$mode.err")" \
    || { stop_recording; cat "$work/$mode.err" >&2; fail "the game's audio test did not run ($mode)"; }
  stop_recording
  echo "$out"
  expected_hz="$(sed -n 's/.*dominant_hz=\([0-9.]*\).*/\1/p' <<<"$out")"
  expected_rms="$(sed -n 's/.* rms=\([0-9.]*\).*/\1/p' <<<"$out")"
  [ -n "$expected_hz" ] && [ -n "$expected_rms" ] || fail "the audio test did not say what it played"

  bytes=$(stat -c %s "$work/$mode.raw")
  level="$(rms_of "$work/$mode.raw" "$analysed")"
  heard_hz="$(dominant_of "$work/$mode.raw" "$analysed")"
  say "$mode: recorded $bytes bytes; level rms $level (clip $expected_rms); dominant $heard_hz Hz (clip $expected_hz Hz)"
  awk -v l="$level" -v e="$expected_rms" 'BEGIN { exit !(l ~ /^[0-9.]+$/ && l > 0.01 && l > 0.3 * e && l < 4 * e) }' \
    || fail "$mode: the recording's level $level does not match the clip's $expected_rms"
  awk -v h="$heard_hz" -v e="$expected_hz" 'BEGIN { d = h - e; if (d < 0) d = -d; tol = e * 0.02; if (tol < 15) tol = 15; exit !(h ~ /^[0-9.]+$/ && d <= tol) }' \
    || fail "$mode: the recording's dominant frequency $heard_hz Hz is not the clip's $expected_hz Hz"
done
say "OK: $clip was heard on the sink as one-shots and as the looping track"

# --- a won sub-level, played in the window with the game's own sound ---------------------------------------------------
# The solution of AUDIO_CHECK_SCENE runs in real time under a virtual display, with the effects and no music. The run
# says when the simulation started and when the win panel came up, counted back from its end, so the recording is cut
# there: the play must sound (balls, stars), and the first moments of the win panel, before its stars ping, must hold
# the win jingle at about its own level.
scene="${AUDIO_CHECK_SCENE:-1_1}"
command -v xvfb-run >/dev/null 2>&1 || fail "xvfb-run is needed to win $scene in the window"
start_recording "$work/scene.raw"
out="$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" audio-test --scene "$scene" --after-win 2.5 2>"$work/scene.err")" \
  || { stop_recording; tail -n 20 "$work/scene.err" >&2; fail "the sub-level $scene was not won in the window"; }
stop_recording
echo "$out"
field() { sed -n "s/.* $1=\([0-9.-]*\).*/\1/p" <<<"$out"; }
play_at="$(field play_at_s)"; win_at="$(field win_at_s)"; tail_s="$(field tail_s)"
win_length="$(field win_length_s)"; win_rms="$(field win_rms)"
[ -n "$play_at" ] && [ -n "$win_at" ] && [ -n "$tail_s" ] && [ -n "$win_rms" ] || fail "the scene run did not say when it won"
bytes=$(stat -c %s "$work/scene.raw")
# The recording ends 0.3 s after the game does (stop_recording); the game ended tail_s after the win panel came up.
# The jingle is heard alone for 0.35 s: the first star of the panel pings 0.45 s after it comes up, and nothing hits
# anything once it is up.
cuts="$(awk -v b="$bytes" -v p="$play_at" -v w="$win_at" -v t="$tail_s" -v l="$win_length" 'BEGIN {
  len = b / 88200; win = len - 0.3 - t; play = win - (w - p);
  wl = 0.35;
  printf "%.3f %.3f %.3f %.3f", play, w - p, win, wl }')"
read -r play_from play_length win_from win_window <<<"$cuts"
awk -v p="$play_from" 'BEGIN { exit !(p > 0) }' || fail "the recording ($bytes bytes) is shorter than the run it should hold"
segment_rms() {
  sox -t raw -r 44100 -e signed -b 16 -c 1 "$1" -n trim "$2" "$3" stat 2>&1 | awk '/RMS[ ]+amplitude/ { print $3 }'
}
play_level="$(segment_rms "$work/scene.raw" "$play_from" "$play_length")"
win_level="$(segment_rms "$work/scene.raw" "$win_from" "$win_window")"
say "$scene: recorded $bytes bytes; the run's play ($play_length s from $play_from s) rms $play_level; the win panel ($win_window s from $win_from s) rms $win_level (jingle $win_rms)"
awk -v l="$play_level" 'BEGIN { exit !(l ~ /^[0-9.]+$/ && l > 0.003) }' || fail "$scene: the simulation made no sound (rms $play_level)"
awk -v l="$win_level" -v e="$win_rms" 'BEGIN { exit !(l ~ /^[0-9.]+$/ && l > 0.01 && l > 0.2 * e) }' \
  || fail "$scene: the win panel's time holds no win jingle (rms $win_level, the jingle's own $win_rms)"
say "OK: $scene won in the window sounded while it ran and played the win jingle"

# --- the sound server restarts while the game plays -------------------------------------------------------------------
# The track plays; the server is killed and started again a few seconds later with the same null sink. The game must
# notice the silent device, open a new one on the new server and go on playing: the clip is heard again afterwards,
# and the log says once that the device went and once that it came back.
start_server() {
  pulseaudio --start --exit-idle-time=-1 --log-target=file:"$work/pulse.log" 2>>"$work/pulse.log" || return 1
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl load-module module-null-sink sink_name=testsink >/dev/null
  pactl set-default-sink testsink
  pactl unload-module module-suspend-on-idle 2>/dev/null || true
}
dotnet "$app" audio-test --clip "$clip" --seconds 24 --mode track >"$work/restart.out" 2>"$work/restart.err" &
game=$!
sleep 5
pulseaudio --kill 2>/dev/null || true
for _ in $(seq 50); do pulseaudio --check 2>/dev/null || break; sleep 0.1; done
sleep 3
start_server || fail "pulseaudio did not start again"
sleep 9
start_recording "$work/restart.raw"
sleep 3
stop_recording
wait "$game" || { cat "$work/restart.err" >&2; fail "the game's audio test failed across the server restart"; }
level="$(rms_of "$work/restart.raw" 2)"
heard_hz="$(dominant_of "$work/restart.raw" 2)"
went="$(grep -c 'the sound device has taken no sound' "$work/restart.err" || true)"
back="$(grep -c 'the sound device is back' "$work/restart.err" || true)"
say "server restart: after it, level rms $level, dominant $heard_hz Hz; log lines: $went gone, $back back"
grep 'audio:' "$work/restart.err" | sed 's/^/audio-check:   /'
[ "$went" = 1 ] && [ "$back" = 1 ] || fail "the log should say once that the device went and once that it came back"
awk -v l="$level" 'BEGIN { exit !(l ~ /^[0-9.]+$/ && l > 0.01) }' || fail "no sound after the server restart (rms $level)"
awk -v h="$heard_hz" -v e="$expected_hz" 'BEGIN { d = h - e; if (d < 0) d = -d; tol = e * 0.02; if (tol < 15) tol = 15; exit !(h ~ /^[0-9.]+$/ && d <= tol) }' \
  || fail "after the server restart the dominant frequency $heard_hz Hz is not the clip's $expected_hz Hz"
say "OK: the sound came back after the sound server restarted"
