#!/bin/sh
# Makes the gas station game's effect sounds with sox: mono 22 kHz OGG under content/Resources (clips under
# GAMES/GAS_STATION/, where its sound players look them up). Run by hand from the repository root after changing
# a recipe: sh tools/Voices/effects-gas-station.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/GAMES/GAS_STATION"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/Sounds/GAMES/GAS_STATION/$out.ogg" "$@"; }

# The stars start to fly along the filling pipe: a high twinkle.
fx StarsInProgresBar synth 0.5 pluck E6 pluck B6 pluck E7 tremolo 18 60 fade q 0 0.5 0.35 gain -6
# The right fuel: a bright rising chime; a wrong one: a low wobbly boing.
fx right synth 0.8 pluck C5 pluck E5 pluck G5 fade q 0 0.8 0.5 gain -3
fx wrong synth 0.45 sine 240-120 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# The fuel runs down from its tank: a soft bubbling glug.
fx pour synth 0.9 brownnoise tremolo 9 90 lowpass 900 fade q 0.05 0.9 0.3 gain -6
# A car rolls in or away: a little engine purr and a horn.
fx drive synth 1.2 sawtooth 70-90 tremolo 22 60 lowpass 500 fade q 0.1 1.2 0.4 gain -10
fx horn synth 0.3 square 440 square 554 lowpass 1600 fade q 0.01 0.3 0.1 gain -12
# The car is full: a happy two-note ding.
fx full synth 0.25 sine 880 : synth 0.5 sine 1320 fade q 0 0.5 0.4 gain -6
