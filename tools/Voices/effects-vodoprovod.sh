#!/bin/sh
# Makes the water-pipe game's effect sounds with sox under content/Resources/Sounds/GAMES/VODOPROVOD_SC (mono 22 kHz OGG).
# Run by hand from the repository root: sh tools/Voices/effects-vodoprovod.sh
set -eu
dir=content/Resources/Sounds/GAMES/VODOPROVOD_SC
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }

# Water runs through the pipe: a soft gurgling rush.
fx flow synth 0.9 brownnoise tremolo 9 60 lowpass 900 fade q 0.08 0.9 0.35 gain -4
# The round's valves pop up: a light rising pop.
fx pop synth 0.15 sine 500-1300 fade q 0.003 0.15 0.08 gain -5
# The right valve clicks into its gap: a bright two-note chime.
fx good synth 0.6 pluck G5 pluck C6 fade q 0 0.6 0.35 gain -3
# A valve of another shape: a low wobbly buzz.
fx bad synth 0.4 square 190-120 tremolo 14 50 fade q 0.01 0.4 0.15 gain -14
