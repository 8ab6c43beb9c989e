#!/bin/sh
# Makes the tractor game's effect sounds with sox: mono 22 kHz OGG under content/Resources (clips under
# GAMES/TRAKTOR_SC/, where its sound player looks them up). Run by hand from the repository root after changing a
# recipe: sh tools/Voices/effects-tractor.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/GAMES/TRAKTOR_SC"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/Sounds/GAMES/TRAKTOR_SC/$out.ogg" "$@"; }

# The tractor chugs in and away: a low square putter.
fx drive synth 1.4 square 70 gain -10 tremolo 9 90 lowpass 600 fade q 0.1 1.4 0.4
# The food that belongs: a bright three-note chime; one that does not: a low wobbly boing.
fx good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# A full tractor: a cheering run of notes.
fx yay synth 0.9 pluck C5 pluck G5 pluck C6 tremolo 7 30 fade q 0 0.9 0.5 gain -3
