#!/usr/bin/env bash
# Counts the gaps in what the game plays: runs of exact digital silence (both channels 0) of at
# least 1 ms, between the first and the last sound, in SECONDS of recorded output.
#
#   tools/audio-gaps.sh SECONDS COMMAND...      e.g.
#   tools/audio-gaps.sh 60 dotnet src/Desktop/bin/Release/net10.0/gizmo-depot.dll --autoplay --data-dir /tmp/gaps
#
# Needs PulseAudio (pulseaudio, pulseaudio-utils) and Xvfb. It starts a PulseAudio for this user
# unless one runs already, makes a null sink the default output, records the sink's monitor with
# parec while COMMAND runs on a display of its own, stops COMMAND with SIGTERM after SECONDS, and
# prints one line: the gaps, their lengths in ms, and the mean level of each channel.
set -euo pipefail
seconds=$1; shift
rate=44100
sink=gizmo_gaps
if ! pactl info >/dev/null 2>&1; then
  pulseaudio -D --exit-idle-time=-1 -n --load=module-native-protocol-unix >/dev/null 2>&1
  sleep 1
fi
pactl list short sinks | grep -q "\b$sink\b" || pactl load-module module-null-sink sink_name=$sink >/dev/null
pactl set-default-sink $sink
raw=$(mktemp --suffix=.raw)
parec -d $sink.monitor --format=s16le --rate=$rate --channels=2 --raw > "$raw" &
rec=$!
displayfd=$(mktemp)
Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$displayfd" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$displayfd" ] && break; sleep 0.1; done
DISPLAY=:$(cat "$displayfd") "$@" >/dev/null 2>&1 &
game=$!
sleep "$seconds"
kill -TERM $game 2>/dev/null || true
wait $game 2>/dev/null || true
kill $rec $xvfb; wait $rec $xvfb 2>/dev/null || true
rm -f "$displayfd"
od -An -v -t d2 -w4 "$raw" | awk -v rate=$rate '
  { l = $1; r = $2
    if (l != 0 || r != 0) {
      if (first && run >= rate / 1000) { gaps++; lens = lens sprintf(" %.1f", run * 1000 / rate) }
      if (!first) first = NR
      last = NR; run = 0; sl += (l < 0 ? -l : l); sr += (r < 0 ? -r : r); n++
    } else if (first) run++
  }
  END { printf "%d gaps of at least 1 ms in %.1f s of sound (ms:%s); mean level left %.0f, right %.0f\n", gaps, (last - first + 1) / rate, lens == "" ? " none" : lens, sl / (n ? n : 1), sr / (n ? n : 1) }'
rm -f "$raw"
