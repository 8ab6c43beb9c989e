#!/bin/sh
# The helicopter game's effect sounds (clips under GAMES/HELICOPTERS/, where its sound player looks them up),
# made with sox like those of effects.sh: mono 22 kHz OGG. Run by hand from the repository root.
set -eu
res=content/Resources
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }
mkdir -p "$res/Sounds/GAMES/HELICOPTERS"
# The rotor whirrs up as the helicopter sets off for a food.
fx Sounds/GAMES/HELICOPTERS/rotor synth 0.9 pinknoise band 260 120 tremolo 18 90 fade q 0.15 0.9 0.3 gain -3
# The food hooks on under the helicopter.
fx Sounds/GAMES/HELICOPTERS/pop synth 0.12 sine 700-1600 fade q 0.003 0.12 0.06 gain -6
# The right colour: a bright rising chord.
fx Sounds/GAMES/HELICOPTERS/right synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
# Not this colour: a low wobbling boing.
fx Sounds/GAMES/HELICOPTERS/wrong synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
