#!/bin/sh
# Makes the parents' zone's medal sounds with sox: mono 22 kHz OGG under content/Resources.
# Run by hand from the repository root after changing a recipe: sh tools/Voices/parent-zone-sounds.sh
set -eu
res=content/Resources
mkdir -p "$res/Sounds/_PARENT_ZONE"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$res/$out.ogg" "$@"; }

# The medal appears: three rising bell notes.
fx Sounds/_PARENT_ZONE/medal_01_v3 synth 0.9 pluck C5 pluck E5 pluck G5 delay 0 0.12 0.24 remix - fade q 0 0.9 0.5 gain -4
# The medal is collected: a bright sweep up and a ding.
fx Sounds/_PARENT_ZONE/medal_03 synth 0.5 sine 600-1800 pluck C6 remix - fade q 0.01 0.5 0.3 gain -6
# The bells that ring under the spoken title, looped and faded out.
fx Sounds/_PARENT_ZONE/medal_bells synth 1.2 pluck G5 pluck D6 delay 0 0.6 remix - fade q 0 1.2 0.4 gain -10
