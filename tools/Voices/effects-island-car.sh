#!/bin/sh
# Makes the island car game's sounds with sox: mono 22 kHz OGG under content/Resources (the scenery's clips and the
# game's effects under GAMES/ISLAND_CAR/, the car's engine under GAMES/ISLAND_CAR/CARS/, where the sound loader
# looks them up). Run by hand from the repository root after changing a recipe: sh tools/Voices/effects-island-car.sh
set -eu
res=content/Resources/Sounds/GAMES/ISLAND_CAR
mkdir -p "$res/CARS"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }

# The crocodile in the palm snaps its jaws twice.
fx CROC synth 0.09 brownnoise lowpass 900 fade q 0.002 0.09 0.05 pad 0 0.08 repeat 1 gain -1
# The fish jumps in the lake: a bubbly bloop.
fx LAKE_FISH synth 0.35 sine 300-900 tremolo 30 60 fade q 0.01 0.35 0.2 gain -5
# The pink tree shakes its blossom: a little glittering run.
fx PINK_TREE synth 0.6 pluck E6 pluck G6 pluck B6 tremolo 9 50 fade q 0 0.6 0.4 gain -8
# The bird in the nest on the rock tweets.
fx BIRD_NEST synth 0.12 sine 2600-3600 fade q 0.005 0.12 0.05 pad 0 0.05 repeat 2 gain -8
# The hedgehog drops from the apple tree: a soft rustle and a pop.
fx HEDGEHOG_TREE synth 0.3 pinknoise band 1800 1200 fade q 0.02 0.3 0.15 : synth 0.12 sine 500-200 fade q 0.002 0.12 0.08 gain -4
# The right letter: a bright rising chime; a wrong one: a low wobbly boing.
fx hit synth 0.8 pluck G4 pluck C5 pluck E5 fade q 0 0.8 0.5 gain -3
fx wrong synth 0.45 sine 240-120 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# A letter pops up at the roadside.
fx pop synth 0.08 sine 600-1200 fade q 0.002 0.08 0.05 gain -10
# The car's engine: a humming drive that speeds up, and a slow purr while it stands.
sox -n -r 22050 -c 1 -C 0 "$res/CARS/Car1_Go.ogg" synth 1.2 sawtooth 70-140 lowpass 500 tremolo 22 40 fade q 0.03 1.2 0.3 gain -10
sox -n -r 22050 -c 1 -C 0 "$res/CARS/Car1_Idle.ogg" synth 0.8 sawtooth 55 lowpass 350 tremolo 9 50 gain -14
