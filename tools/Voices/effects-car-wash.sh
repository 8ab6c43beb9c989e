#!/bin/sh
# The car wash's effect sounds (the sound loader's GAMES/CAR_WASH/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-car-wash.sh
set -eu
dir=content/Resources/Sounds/GAMES/CAR_WASH
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A vehicle drives in or away: a low, wobbling engine hum.
fx drive synth 1.4 sawtooth 70 sawtooth 72 tremolo 9 60 lowpass 500 fade q 0.2 1.4 0.4 gain -8
# A finger on the mud: a short wet swish.
fx scrub synth 0.3 pinknoise band 2200 1200 fade q 0.05 0.3 0.2 gain -8
# One mud splat is washed off: a bubbly pop going up.
fx pop synth 0.22 sine 500-1100 fade q 0.01 0.22 0.12 gain -5
# The vehicle is clean: a bright sparkling chime.
fx clean synth 0.8 pluck E5 pluck G#5 pluck B5 fade q 0 0.8 0.5 gain -3
