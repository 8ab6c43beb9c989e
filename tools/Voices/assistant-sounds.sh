#!/bin/sh
# Makes the assistants' effect sounds with sox: mono 22 kHz OGG under content/Resources/Sounds/, where the
# sound loader finds "cat_appearance_full" and "OnePageSurvey/cat_point_enjoy".
# Run by hand from the repository root after changing a recipe: sh tools/Voices/assistant-sounds.sh
set -eu
res=content/Resources/Sounds
mkdir -p "$res/OnePageSurvey"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }

# The map character pops up: a springy rising boing and a bright little chime, about two and a half seconds.
fx cat_appearance_full synth 2.6 sine 300-900 pluck C6 pluck G6 delay 0 0.7 1.0 remix - tremolo 6 30 fade q 0.02 2.6 0.9 gain -8
# The survey character points at the answers: a soft two-note "look here".
fx OnePageSurvey/cat_point_enjoy synth 0.6 pluck E5 pluck A5 delay 0 0.2 remix - fade q 0 0.6 0.3 gain -8
