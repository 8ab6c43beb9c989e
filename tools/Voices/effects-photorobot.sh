#!/bin/sh
# The photo robot's effect sounds (the sound loader's GAMES/PHOTOROBOT/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-photorobot.sh
set -eu
dir=content/Resources/Sounds/GAMES/PHOTOROBOT
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A strip slides: a short airy whoosh.
fx swipe synth 0.25 pinknoise band 1500 900 fade q 0.05 0.25 0.15 gain -10
# Not this face's piece: a soft low boing.
fx wrong synth 0.35 sine 300-140 tremolo 18 50 fade q 0.01 0.35 0.2 gain -6
# The face's own piece clicks into place: a bright pop going up.
fx right synth 0.18 sine 660-1320 fade q 0.005 0.18 0.1 gain -5
# The whole face: a happy rising chime.
fx whole synth 0.9 pluck C5 pluck E5 pluck G5 pluck C6 fade q 0 0.9 0.5 gain -3
