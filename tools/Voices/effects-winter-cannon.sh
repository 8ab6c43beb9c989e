#!/bin/sh
# Makes the winter cannon game's effect sounds with sox: mono 22 kHz OGG under content/Resources (clips under
# GAMES/WINTER_CANNON/, where its sound player looks them up). Run by hand from the repository root after changing
# a recipe: sh tools/Voices/effects-winter-cannon.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/GAMES/WINTER_CANNON"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/Sounds/GAMES/WINTER_CANNON/$out.ogg" "$@"; }

# The cannon fires its snowball: a soft deep thump.
fx boom synth 0.35 brownnoise sine 120-50 lowpass 700 fade q 0.005 0.35 0.25 gain -2
# The snowball lands on the snow: a short hiss.
fx puff synth 0.25 pinknoise band 2500 1500 fade q 0.01 0.25 0.2 gain -8
# The right car: a bright rising chime; a wrong one: a low wobbly boing.
fx hit synth 0.8 pluck G4 pluck C5 pluck E5 fade q 0 0.8 0.5 gain -3
fx wrong synth 0.45 sine 240-120 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# A new round's cars set off: a little horn.
fx horn synth 0.3 square 440 square 554 lowpass 1600 fade q 0.01 0.3 0.1 gain -12
