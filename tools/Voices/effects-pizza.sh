#!/bin/sh
# The pizza serving game's effect sounds (the sound loader's GAMES/PIZZA/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-pizza.sh
set -eu
dir=content/Resources/Sounds/GAMES/PIZZA
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# The hands reach in with their plates: a soft rising whoosh.
fx hands synth 0.4 brownnoise band 700 500 synth 0.4 sine mix 300-600 fade q 0.05 0.4 0.25 gain -6
# A piece lands on a plate: a bright little plink.
fx serve synth 0.3 pluck A5 synth 0.3 sine mix 1760 fade q 0 0.3 0.2 gain -5
# Every plate has its piece: a happy rising chime.
fx served synth 1.0 pluck C5 pluck E5 pluck G5 pluck C6 fade q 0 1.0 0.6 gain -3
