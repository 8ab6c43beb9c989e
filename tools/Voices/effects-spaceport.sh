#!/bin/sh
# Makes the spaceport game's effect sounds with sox: mono 22 kHz OGG under content/Resources (clips under
# GAMES/SPACEPORT/, where its sound player looks them up). Run by hand from the repository root after changing a
# recipe: sh tools/Voices/effects-spaceport.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/GAMES/SPACEPORT"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/Sounds/GAMES/SPACEPORT/$out.ogg" "$@"; }

# The bubbles float in: a soft bubbly pop.
fx pop synth 0.18 sine 600-1500 tremolo 30 60 fade q 0.004 0.18 0.08 gain -5
# The right bubble: a bright three-note chime; a wrong one squashes with a low wobbly boing.
fx good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# The bubble flies into the rocket: a quick rising whoosh.
fx whoosh synth 0.4 pinknoise band 1500 1000 fade q 0.02 0.4 0.25 gain -3
# Lift-off: a deep rumble that rises.
fx launch synth 1.8 brownnoise sine 60-240 lowpass 900 fade q 0.2 1.8 0.6 gain -2
