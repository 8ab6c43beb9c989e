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
