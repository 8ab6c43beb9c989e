#!/bin/sh
# Makes the parents' zone's sounds with sox: mono 22 kHz OGG under content/Resources.
# Sounds asked for through the sound loader by "Sounds/_PARENT_ZONE/<name>" live under Sounds/Sounds/ (the
# loader looks under Sounds/); the medal's bell loop is loaded as an asset and stays under Sounds/_PARENT_ZONE/.
# Run by hand from the repository root after changing a recipe: sh tools/Voices/parent-zone-sounds.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/_PARENT_ZONE" "$res/Sounds/Sounds/_PARENT_ZONE"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }

# The medal appears: three rising bell notes.
fx Sounds/Sounds/_PARENT_ZONE/medal_01_v3 synth 0.9 pluck C5 pluck E5 pluck G5 delay 0 0.12 0.24 remix - fade q 0 0.9 0.5 gain -4
# The medal is collected: a bright sweep up and a ding.
fx Sounds/Sounds/_PARENT_ZONE/medal_03 synth 0.5 sine 600-1800 pluck C6 remix - fade q 0.01 0.5 0.3 gain -6
# The bells that ring under the spoken title, looped and faded out.
fx Sounds/_PARENT_ZONE/medal_bells synth 1.2 pluck G5 pluck D6 delay 0 0.6 remix - fade q 0 1.2 0.4 gain -10

# The child's picture in the zone, one sound per clip it plays (named like the clip).
# The hop: a springy boing up and a soft landing.
fx Sounds/Sounds/_PARENT_ZONE/CHILD_HOP synth 0.45 sine 380-820 tremolo 8 35 fade q 0.01 0.45 0.25 gain -14
# The wiggle: a playful wobble left and right.
fx Sounds/Sounds/_PARENT_ZONE/CHILD_WIGGLE synth 0.7 triangle 560 tremolo 7 80 fade q 0.03 0.7 0.3 gain -17
# The proud grow: a bright rising chime.
fx Sounds/Sounds/_PARENT_ZONE/CHILD_GROW synth 0.6 pluck E5 pluck B5 delay 0 0.18 remix - fade q 0 0.6 0.35 gain -10
