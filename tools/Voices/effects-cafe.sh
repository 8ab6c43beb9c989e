#!/bin/sh
# The cafe's sounds (under Sounds/, where the sound loader looks), made with sox: mono 22 kHz OGG.
# Run by hand from the repository root: sh tools/Voices/effects-cafe.sh
set -eu
dir=content/Resources/Sounds
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# The curtain slides up or down: a soft rustling swish.
fx GAMES/CAFE/curtains_active synth 0.5 pinknoise lowpass 2500 fade q 0.08 0.5 0.25 gain -14
# An ingredient button is chosen: a bright pop.
fx GAMES/CAFE/button synth 0.18 sine 660-1320 fade q 0.005 0.18 0.1 gain -8
# The dessert machine works: a short mechanical hum.
fx GAMES/GAS_STATION/PumpToTank synth 0.6 sawtooth 110 tremolo 14 70 lowpass 700 fade q 0.03 0.6 0.2 gain -14
# The car rears up before it drives off: an engine revving up.
fx GAMES/ISLAND_CAR/CARS/Car1_FastStart1 synth 0.8 sawtooth 80-220 tremolo 24 60 lowpass 900 fade q 0.02 0.8 0.2 gain -12
