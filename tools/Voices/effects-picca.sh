#!/bin/sh
# The pizza cutting game's effect sounds (the sound loader's GAMES/PICCA/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-picca.sh
set -eu
dir=content/Resources/Sounds/GAMES/PICCA
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A line is cut: a crisp knife swish rising.
fx cut synth 0.35 pinknoise band 3000 1500 synth 0.35 sine mix 900-1800 fade q 0.02 0.35 0.2 gain -6
# A cut that missed its line: a soft low boing.
fx wrong synth 0.4 sine 320-180 tremolo 12 40 fade q 0.02 0.4 0.25 gain -6
# A piece slides onto its plate: a short whoosh.
fx slide synth 0.45 brownnoise band 900 600 fade q 0.1 0.45 0.3 gain -4
# Every friend has a piece: a happy chime.
fx shared synth 0.9 pluck C5 pluck E5 pluck G5 fade q 0 0.9 0.6 gain -3
