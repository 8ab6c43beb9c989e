#!/bin/sh
# The aquarium game's effect sounds (the sound loader's GAMES/AKVARIUM_SC/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-aquarium.sh
set -eu
dir=content/Resources/Sounds/GAMES/AKVARIUM_SC
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# Berries fall into the water: a short splash.
fx splash synth 0.45 brownnoise band 900 700 fade q 0.01 0.45 0.35 gain -2
# The fish eats them: a happy bubbling going up.
fx good synth 0.6 sine 400-900 tremolo 14 70 fade q 0.02 0.6 0.3 gain -5
# Not this plate: a low soft buzz.
fx bad synth 0.4 square 140 lowpass 700 fade q 0.02 0.4 0.15 gain -12
