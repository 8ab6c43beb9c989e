#!/bin/sh
# The wedge-cutting game's effect sounds (the sound loader's GAMES/PARTS_AND_WHOLES/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-parts-and-wholes.sh
set -eu
dir=content/Resources/Sounds/GAMES/PARTS_AND_WHOLES
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A line is cut: a knife's chop on the board.
fx cut synth 0.3 pinknoise band 2400 1200 synth 0.3 sine mix 700-1400 fade q 0.01 0.3 0.18 gain -6
# A swipe that missed the line: a soft low wobble.
fx wrong synth 0.45 sine 300-170 tremolo 10 45 fade q 0.02 0.45 0.25 gain -6
# The food falls into its parts: a light pop.
fx apart synth 0.25 sine 500-900 fade q 0 0.25 0.15 gain -5
# Every food is cut: a happy chime.
fx done synth 0.9 pluck D5 pluck F#5 pluck A5 fade q 0 0.9 0.6 gain -3
