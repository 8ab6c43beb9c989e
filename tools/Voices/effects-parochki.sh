#!/bin/sh
# Makes the pairs game's effect sounds with sox under content/Resources/Sounds/GAMES/PAROCHKI (mono 22 kHz OGG).
# Run by hand from the repository root: sh tools/Voices/effects-parochki.sh
set -eu
dir=content/Resources/Sounds/GAMES/PAROCHKI
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }

# A lid swings open: a light rising pop.
fx open synth 0.18 sine 420-1100 fade q 0.003 0.18 0.1 gain -5
# A lid shuts: a soft low thump.
fx close synth 0.16 sine 300-140 fade q 0.003 0.16 0.1 gain -6
# A pair: a bright three-note chime.
fx good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
# Two different foods: a low wobbly buzz.
fx bad synth 0.4 square 190-120 tremolo 14 50 fade q 0.01 0.4 0.15 gain -14
