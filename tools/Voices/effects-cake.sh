#!/bin/sh
# The cake game's effect sounds (the sound loader's GAMES/CAKE_FOR_MOMMY/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-cake.sh
set -eu
dir=content/Resources/Sounds/GAMES/CAKE_FOR_MOMMY
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# The finger left the trail: a soft falling "uh-oh" of two notes.
fx oops synth 0.18 sine 520 sine 520 : synth 0.3 sine 390 fade q 0.01 0.3 0.15 gain -6
# A decoration is finished: a bright rising chime.
fx good synth 0.6 pluck C5 pluck E5 pluck G5 fade q 0 0.6 0.4 gain -3
# The finger starts a decoration: a short squeeze of cream.
fx squeeze synth 0.25 pinknoise band 900 500 fade q 0.02 0.25 0.15 gain -6
