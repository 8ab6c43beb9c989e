#!/bin/sh
# Makes the washing game's effect sounds with sox (mono 22 kHz OGG under content/Resources/Sounds/GAMES/WASHING,
# where its sound player looks them up). Run by hand from the repository root: sh tools/Voices/washing-effects.sh
set -eu
dir=content/Resources/Sounds/GAMES/WASHING
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }

# The sponge on a food: a bubbly scrub that loops.
fx scrub synth 1.2 brownnoise band 900 700 tremolo 7 70 fade q 0.05 1.2 0.05 gain -6
# The sponge held off the food: a soft fizz that loops.
fx fizz synth 1.2 pinknoise band 3200 1500 tremolo 3 40 fade q 0.05 1.2 0.05 gain -18
# A mud spot is washed off: a little pop.
fx pop synth 0.12 sine 700-1600 fade q 0.003 0.12 0.06 gain -5
# The food is clean: a sparkling run up.
fx clean synth 0.7 pluck C6 pluck E6 pluck G6 tremolo 12 40 fade q 0 0.7 0.4 gain -5
# The food lands in the right basket: a bright two-note chime.
fx right synth 0.6 pluck G5 pluck C6 fade q 0 0.6 0.35 gain -3
# A basket of another colour: a low wobbly buzz.
fx wrong synth 0.4 square 180-120 tremolo 14 50 fade q 0.01 0.4 0.15 gain -14
# A food slides in: an airy whoosh.
fx whoosh synth 0.45 pinknoise band 1400 1000 fade q 0.05 0.45 0.3 gain -3
