#!/bin/sh
# The mushroom jump's sounds (bare names under Sounds/, where the game's sound player looks), made with sox:
# mono 22 kHz OGG. Run by hand from the repository root: sh tools/Voices/effects-mushrooms.sh
set -eu
dir=content/Resources/Sounds
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }
# A platform comes in: a rising sparkle.
fx mushrooms_appearance_1 synth 0.5 sine 500-1400 sine 750-2100 tremolo 18 40 fade q 0.02 0.5 0.25 gain -10
# A mushroom springs up: a rubbery boing.
fx mushrooms_active_jump_forward synth 0.32 sine 180-520 tremolo 22 60 fade q 0.005 0.32 0.15 gain -7
# A mushroom squashes under the character: a soft low bump.
fx mushrooms_active_jump_back synth 0.22 sine 320-120 fade q 0.005 0.22 0.12 gain -6
# The character falls in: a long whistle going down.
fx mushrooms_pers_appearance_1 synth 0.9 sine 1500-400 fade q 0.05 0.9 0.3 gain -11
# The character jumps: a quick whoop up.
fx mushrooms_pers_jump_1 synth 0.3 triangle 300-900 fade q 0.01 0.3 0.12 gain -9
# The character jumps back after a wrong letter: a sliding whoop down.
fx mushrooms_pers_jump_wrong synth 0.45 triangle 700-220 tremolo 8 30 fade q 0.01 0.45 0.2 gain -9
# A right letter: two bright notes.
sox -n -r 22050 -c 1 -C 0 /tmp/r1.wav synth 0.12 sine 880 fade q 0.005 0.12 0.05
sox -n -r 22050 -c 1 -C 0 /tmp/r2.wav synth 0.25 sine 1320 fade q 0.005 0.25 0.15
sox /tmp/r1.wav /tmp/r2.wav -C 0 "$dir/right_short_1.ogg" gain -6
# The character's voice: glad chirps, a giggle, a cheer; a grumble and a surprised "oh?".
fx MUSHROOMS_PERS_RADOST synth 0.4 sine 600-900 tremolo 12 60 fade q 0.01 0.4 0.15 gain -9
fx MUSHROOMS_PERS_SHTIRIT synth 0.6 sine 700 tremolo 16 90 fade q 0.01 0.6 0.2 gain -10
fx MUSHROOMS_PERS_URA synth 0.7 triangle 400-1000 tremolo 6 30 fade q 0.02 0.7 0.3 gain -9
fx MUSHROOMS_PERS_NEDOVOLEN synth 0.6 sawtooth 220-160 tremolo 9 60 lowpass 900 fade q 0.02 0.6 0.25 gain -10
fx MUSHROOMS_PERS_UDIVLENIE synth 0.5 sine 300-650 fade q 0.02 0.5 0.2 gain -9
# The two dance songs: a bouncy tune of eight notes over a steady beat, twice.
song() {
  out=$1; shift
  files=""
  i=0
  for n in "$@"; do
    sox -n -r 22050 -c 1 "/tmp/mn$i.wav" synth 0.2 triangle "$n" synth 0.2 sine mix "$n" fade q 0.01 0.2 0.06
    files="$files /tmp/mn$i.wav"; i=$((i + 1))
  done
  sox $files /tmp/tune.wav
  sox /tmp/tune.wav /tmp/tune.wav /tmp/tune2.wav
  sox -n -r 22050 -c 1 /tmp/beat1.wav synth 0.08 sine 90-50 fade q 0.005 0.08 0.05 pad 0 0.32
  sox /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat1.wav /tmp/beat.wav
  sox -m /tmp/tune2.wav /tmp/beat.wav -C 0 "$dir/$out.ogg" gain -8
}
song SokoBachiVira C5 E5 G5 E5 F5 A5 G5 E5 D5 F5 E5 C5 D5 B4 C5 C5
song AramZamZam G4 G4 A4 G4 C5 B4 A4 G4 E5 D5 C5 A4 G4 E4 G4 C5
