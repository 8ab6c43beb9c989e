#!/bin/sh
# Makes the jelly rope game's effect sounds with sox: mono 22 kHz OGG under content/Resources (clips under
# GAMES/JELLY_ROPE/, where its sound player looks them up). Run by hand from the repository root after changing a
# recipe: sh tools/Voices/effects-jelly-rope.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/GAMES/JELLY_ROPE"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/Sounds/GAMES/JELLY_ROPE/$out.ogg" "$@"; }

# The waiting letter jumps onto the rope: a wobbly jelly blob rising.
fx LETTER_TO_ROPE synth 0.35 sine 300-900 tremolo 18 60 fade q 0.01 0.35 0.15 gain -4
# The letter reaches the right cake: a bright three-note chime; the wrong cake: a low wobbly boing.
fx good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
