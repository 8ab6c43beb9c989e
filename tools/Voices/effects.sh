#!/bin/sh
# Makes the built-in effect sounds with sox: mono 22 kHz OGG under content/Resources.
# Run by hand from the repository root after changing a recipe: sh tools/Voices/effects.sh
set -eu
res=content/Resources
mkdir -p "$res/UI/Sounds" "$res/Sounds/_ICO"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }

# The interface click: a short bright tick.
fx UI/Sounds/SingleClick synth 0.045 sine 1800 fade q 0.002 0.045 0.04 gain -4
# A slide: a soft rising whoosh.
fx Sounds/Slide synth 0.35 pinknoise band 1200 900 fade q 0.05 0.35 0.2 gain -2
fx Sounds/_SYSTEM_Slide synth 0.35 pinknoise band 1200 900 fade q 0.05 0.35 0.2 gain -2
# A match found: two bright bell notes together.
fx Sounds/_SYSTEM_SOVPADENIE synth 0.6 pluck E5 pluck B5 fade q 0 0.6 0.4 gain -3
# Something lands and sticks: a low thump.
fx Sounds/oldPrilip synth 0.14 sine 150-60 fade q 0.002 0.14 0.1 gain -2
fx Sounds/_SYSTEM_oldPrilip synth 0.14 sine 150-60 fade q 0.002 0.14 0.1 gain -2
# Something appears: a rising sweep.
fx Sounds/POYAVLENIE synth 0.3 sine 400-1200 fade q 0.02 0.3 0.12 gain -4
# Food appears: a bubbly pop.
fx Sounds/EDA_POYAVLENIE synth 0.22 sine 500-1400 tremolo 28 80 fade q 0.005 0.22 0.1 gain -4
# An arrow button: a short blip.
fx Sounds/S_button_arrow synth 0.07 square 660 fade q 0.003 0.07 0.05 gain -12
# A map icon jumps: a springy boing.
fx Sounds/_ICO/jump synth 0.3 sine 250-650 tremolo 12 40 fade q 0.005 0.3 0.15 gain -4

# The tongue-food game (the sound loader's GAMES/TONGUE_FOOD/, under Sounds/): the tongue shoots out, a right catch is gulped,
# a wrong letter boings, a letter bubble pops up.
mkdir -p "$res/Sounds/GAMES/TONGUE_FOOD"
fx Sounds/GAMES/TONGUE_FOOD/shot synth 0.22 sine 300-1500 fade q 0.005 0.22 0.08 gain -4
fx Sounds/GAMES/TONGUE_FOOD/yum synth 0.5 sine 500-900 sine 750-1350 tremolo 9 60 fade q 0.01 0.5 0.2 gain -5
fx Sounds/GAMES/TONGUE_FOOD/wrong synth 0.4 square 180-120 tremolo 14 50 fade q 0.01 0.4 0.15 gain -14
fx Sounds/GAMES/TONGUE_FOOD/pop synth 0.12 sine 900-1800 fade q 0.003 0.12 0.06 gain -6
# The superhero game (clips under GAMES/SUPERHERO/, where its sound player looks them up).
mkdir -p "$res/Sounds/GAMES/SUPERHERO"
# The cape stretches while the child pulls: a soft rubbery creak that can loop.
fx Sounds/GAMES/SUPERHERO/cloak synth 0.6 sine 180-320 tremolo 9 60 fade q 0.05 0.6 0.05 gain -8
# The hero is shot off: a fast airy whoosh.
fx Sounds/GAMES/SUPERHERO/shot synth 0.5 pinknoise band 1800 1400 fade q 0.01 0.5 0.35 gain -1
# The four entrances: a fly-in whistle, a big jump, little hops, a magic swell from the black hole.
fx Sounds/GAMES/SUPERHERO/pers_in_1 synth 0.8 sine 1400-500 fade q 0.02 0.8 0.3 gain -6
fx Sounds/GAMES/SUPERHERO/pers_in_2 synth 0.7 sine 200-900 tremolo 6 30 fade q 0.02 0.7 0.3 gain -5
fx Sounds/GAMES/SUPERHERO/pers_in_3 synth 0.9 sine 350-700 tremolo 5.5 90 fade q 0.01 0.9 0.2 gain -6
fx Sounds/GAMES/SUPERHERO/pers_in_4 synth 1.2 sine 120-800 sine 180-1200 fade q 0.4 1.2 0.3 gain -8
# The right board: a bright three-note chime; a wrong board: a low wobbly boing.
fx Sounds/GAMES/SUPERHERO/good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx Sounds/GAMES/SUPERHERO/bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# The lift game (clips under GAMES/FUNNY_ELEVATOR/): the scale tilts a long way with a creaking slide or stays
# and only wobbles, a weight lands in the pan, a right answer chimes and a wrong one boings.
mkdir -p "$res/Sounds/GAMES/FUNNY_ELEVATOR"
fx Sounds/GAMES/FUNNY_ELEVATOR/Lift_LongMove synth 0.8 sine 300-160 tremolo 10 40 fade q 0.05 0.8 0.3 gain -6
fx Sounds/GAMES/FUNNY_ELEVATOR/Lift_ShortMove synth 0.3 sine 260-220 tremolo 14 30 fade q 0.02 0.3 0.15 gain -8
fx Sounds/GAMES/FUNNY_ELEVATOR/clunk synth 0.16 sine 180-70 fade q 0.002 0.16 0.12 gain -2
fx Sounds/GAMES/FUNNY_ELEVATOR/good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx Sounds/GAMES/FUNNY_ELEVATOR/bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
# The conveyor game (clips under GAMES/FACTORY/): the belt hums while a crate rides in, the group with more
# chimes and sparkles, the one with fewer answers with a low wobbly honk, foods plop into the tub.
mkdir -p "$res/Sounds/GAMES/FACTORY"
fx Sounds/GAMES/FACTORY/belt synth 1.4 sawtooth 70 sine 140 tremolo 8 40 lowpass 600 fade q 0.1 1.4 0.3 gain -14
fx Sounds/GAMES/FACTORY/good synth 0.8 pluck C5 pluck E5 pluck G5 pluck C6 fade q 0 0.8 0.5 gain -4
fx Sounds/GAMES/FACTORY/wrong synth 0.45 square 200-130 tremolo 12 60 fade q 0.01 0.45 0.2 gain -14
fx Sounds/GAMES/FACTORY/plop synth 0.18 sine 700-200 fade q 0.003 0.18 0.1 gain -6
# The scales game (COMPARING; clips under GAMES/COMPARING/): a food hops onto a pan or back into the crate,
# the weight lands, the balance creaks as it tips, comes level (right) or swings past (wrong).
mkdir -p "$res/Sounds/GAMES/COMPARING"
fx Sounds/GAMES/COMPARING/put synth 0.16 sine 500-1100 fade q 0.004 0.16 0.08 gain -5
fx Sounds/GAMES/COMPARING/take synth 0.16 sine 1000-450 fade q 0.004 0.16 0.08 gain -6
fx Sounds/GAMES/COMPARING/thump synth 0.2 sine 120-50 fade q 0.002 0.2 0.14 gain -1
fx Sounds/GAMES/COMPARING/tilt synth 0.3 sine 260-200 tremolo 18 50 fade q 0.02 0.3 0.15 gain -10
fx Sounds/GAMES/COMPARING/good synth 0.8 pluck C5 pluck E5 pluck G5 pluck C6 fade q 0 0.8 0.45 gain -3
fx Sounds/GAMES/COMPARING/bad synth 0.5 sine 240-110 tremolo 12 70 fade q 0.005 0.5 0.2 gain -4
# The plate game (COUNT_TO_5; clips under GAMES/COUNT_TO_5/): the right plate chimes, a wrong plate rattles.
mkdir -p "$res/Sounds/GAMES/COUNT_TO_5"
fx Sounds/GAMES/COUNT_TO_5/good synth 0.8 pluck E5 pluck G5 pluck C6 fade q 0 0.8 0.45 gain -3
fx Sounds/GAMES/COUNT_TO_5/bad synth 0.45 square 200-140 tremolo 20 60 fade q 0.005 0.45 0.2 gain -14
# The dress-up game (CREATION; clips under GAMES/CREATION/): an item is taken off the shelf, put on with a sparkle,
# flies back with a whoosh, a second one of a kind is turned down with a wobble, the shelves slide.
mkdir -p "$res/Sounds/GAMES/CREATION"
fx Sounds/GAMES/CREATION/take synth 0.14 sine 700-1200 fade q 0.004 0.14 0.07 gain -6
fx Sounds/GAMES/CREATION/good synth 0.7 pluck G5 pluck B5 pluck D6 fade q 0 0.7 0.4 gain -3
fx Sounds/GAMES/CREATION/back synth 0.3 pinknoise band 900 700 fade q 0.03 0.3 0.18 gain -4
fx Sounds/GAMES/CREATION/bad synth 0.5 sine 260-120 tremolo 10 70 fade q 0.005 0.5 0.2 gain -4
fx Sounds/GAMES/CREATION/slide synth 0.25 pinknoise band 1500 1000 fade q 0.04 0.25 0.15 gain -8
# The cooking game (clips under GAMES/FUN_KITCHEN/): a knife chops, a slice plops into the soup, the soup
# bubbles with its new colour, a right food chimes and a wrong one boings.
mkdir -p "$res/Sounds/GAMES/FUN_KITCHEN"
fx Sounds/GAMES/FUN_KITCHEN/chop synth 0.12 pinknoise band 2500 1500 fade q 0.002 0.12 0.08 gain -2
fx Sounds/GAMES/FUN_KITCHEN/plop synth 0.16 sine 700-220 fade q 0.003 0.16 0.1 gain -4
fx Sounds/GAMES/FUN_KITCHEN/bubble synth 0.6 sine 300-900 tremolo 18 80 fade q 0.02 0.6 0.3 gain -7
fx Sounds/GAMES/FUN_KITCHEN/good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx Sounds/GAMES/FUN_KITCHEN/bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4

# The colouring room (Sounds/GAMES/CafePainting/): a colour pot or a brush is picked, a soft wet blop.
mkdir -p "$res/Sounds/GAMES/CafePainting"
fx Sounds/GAMES/CafePainting/pick synth 0.16 sine 700-300 fade q 0.004 0.16 0.1 gain -5
# The brush on paper, looped while painting: a scratchy whisper about as loud as a tap on a pot, starting and ending softly.
fx Sounds/GAMES/CafePainting/scribble synth 1.2 pinknoise band 3000 1800 tremolo 9 35 fade q 0.05 1.2 0.05 gain 6
# The barn hide-and-seek game (clips under GAMES/AMBAR_SC/): a food peeks out with a soft pop, a food found chimes,
# a food not wanted boings, and a round done cheers with a rising run of notes.
mkdir -p "$res/Sounds/GAMES/AMBAR_SC"
fx Sounds/GAMES/AMBAR_SC/peek synth 0.12 sine 600-1100 fade q 0.004 0.12 0.06 gain -12
fx Sounds/GAMES/AMBAR_SC/good synth 0.7 pluck C5 pluck E5 pluck G5 fade q 0 0.7 0.4 gain -3
fx Sounds/GAMES/AMBAR_SC/bad synth 0.45 sine 220-110 tremolo 14 70 fade q 0.005 0.45 0.2 gain -4
fx Sounds/GAMES/AMBAR_SC/yay synth 0.9 pluck C5 pluck G5 pluck C6 tremolo 7 30 fade q 0 0.9 0.5 gain -3
