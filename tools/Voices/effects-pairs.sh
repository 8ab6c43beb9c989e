#!/bin/sh
# The pairs games' shell sounds (the sound loader's GAMES/PAIRS/, under Sounds/), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-pairs.sh
set -eu
dir=content/Resources/Sounds/GAMES/PAIRS
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A shell opens: a soft rising bubble.
fx pairs_shell_open synth 0.35 sine 300-700 fade q 0.02 0.35 0.2 gain -6
# A shell shuts: a small low clack.
fx pairs_shell_closed synth 0.18 sine 420-180 fade q 0.005 0.18 0.1 gain -5
# The idle shells: a giggle of two blips, a sleepy hum, a quick wobble.
fx pairs_shell_idle_1 synth 0.3 sine 660 sine 880 tremolo 14 70 fade q 0.02 0.3 0.12 gain -9
fx pairs_shell_idle_2 synth 0.5 triangle 220-260 tremolo 5 50 fade q 0.05 0.5 0.25 gain -10
fx pairs_shell_idle_3 synth 0.35 sine 500 tremolo 20 80 fade q 0.02 0.35 0.15 gain -9
# A pair's foods jump away: a bright whoosh going up.
fx pairs_shell_out synth 0.6 pinknoise band 2600 1400 fade q 0.02 0.6 0.3 gain -10
# The attic's chests: a creaking lid going up, a wooden knock, coins, a rattle and a knock-knock while they wait,
# a sparkle of coins as a pair leaves.
fx pairs_chest_open synth 0.45 sawtooth 180-320 tremolo 18 60 lowpass 1500 fade q 0.02 0.45 0.15 gain -12
fx pairs_chest_closed synth 0.2 sine 160-90 fade q 0.003 0.2 0.12 gain -4
fx pairs_chest_idle_1 synth 0.35 sine 1800 sine 2400 tremolo 22 90 fade q 0.005 0.35 0.2 gain -12
fx pairs_chest_idle_2 synth 0.4 whitenoise lowpass 900 tremolo 25 95 fade q 0.01 0.4 0.15 gain -12
fx pairs_chest_idle_3 synth 0.3 sine 260-140 tremolo 7 100 fade q 0.003 0.3 0.1 gain -7
fx pairs_chest_out synth 0.6 sine 1500-3200 tremolo 30 80 fade q 0.01 0.6 0.35 gain -12
# The picnic's baskets: a cloth flapping up, a soft pat, a bird's chirp, a munch and a bee while they wait, a pop
# going up as a pair leaves.
fx pairs_basket_open synth 0.3 pinknoise band 1200 900 fade q 0.02 0.3 0.18 gain -9
fx pairs_basket_closed synth 0.14 brownnoise lowpass 500 fade q 0.003 0.14 0.09 gain -5
fx pairs_basket_idle_1 synth 0.25 sine 2200-3200 tremolo 16 70 fade q 0.01 0.25 0.1 gain -12
fx pairs_basket_idle_2 synth 0.35 brownnoise band 700 400 tremolo 9 100 fade q 0.01 0.35 0.1 gain -8
fx pairs_basket_idle_3 synth 0.5 sawtooth 210 tremolo 40 40 lowpass 1200 fade q 0.05 0.5 0.2 gain -16
fx pairs_basket_out synth 0.35 sine 500-1400 fade q 0.005 0.35 0.2 gain -8
