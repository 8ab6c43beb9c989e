#!/bin/sh
# The map icons' idle sounds (the sound loader's _ICO/, under Sounds/), one per idle clip the icons play, made with
# sox: mono 22 kHz OGG, soft, since a row plays one every few seconds. Run by hand from the repository root:
# sh tools/Voices/effects-map-icons.sh
set -eu
dir=content/Resources/Sounds/_ICO
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# The hop: a small springy boing going up and back.
fx W_2 synth 0.35 sine 420-760 tremolo 9 40 fade q 0.01 0.35 0.2 gain -16
# The wiggle: a quick wobble.
fx W_5 synth 0.4 triangle 520 tremolo 16 85 fade q 0.02 0.4 0.2 gain -18
# The squash: a soft squish sliding down.
fx W_9 synth 0.3 sine 600-300 tremolo 24 60 fade q 0.005 0.3 0.15 gain -16
