#!/bin/sh
# The bathroom game's effect sounds (the sound loader's GAMES/BATHROOM/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-bathroom.sh
set -eu
dir=content/Resources/Sounds/GAMES/BATHROOM
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A bubble bursts: a short wet pop.
fx pop synth 0.12 sine 900-300 fade q 0.005 0.12 0.08 gain -4
# A food lands in its basket: two bright notes going up.
fx good synth 0.5 pluck C5 pluck E5 delay 0 0.12 fade q 0 0.5 0.3 gain -3
# A food with no basket: a low soft buzz.
fx bad synth 0.4 square 140 lowpass 700 fade q 0.02 0.4 0.15 gain -10
# The lids open: a wooden creak going up.
fx open synth 0.5 sawtooth 220-330 lowpass 900 tremolo 18 50 fade q 0.05 0.5 0.2 gain -10
# A full basket closes: a soft thump.
fx close synth 0.25 sine 160-80 fade q 0.005 0.25 0.15 gain -3
