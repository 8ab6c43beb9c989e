#!/bin/sh
# The sandwich game's sounds that no other game brings (under Sounds/), made with sox: mono 22 kHz OGG.
# Run by hand from the repository root: sh tools/Voices/effects-sandwich.sh
set -eu
s=content/Resources/Sounds
mkdir -p "$s/_OTHER/Shop" "$s/_ANIMALS" "$s/GAMES/Sandwich"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$s/$out.ogg" "$@"; }
# An ingredient is chosen: a short click.
fx SingleClick synth 0.06 sine 1200 fade q 0.002 0.06 0.04 gain -6
# The top slice lands: a soft dough thump.
fx TESTO_IN_ANIMATION synth 0.25 sine 160-70 fade q 0.005 0.25 0.18 gain -3
# A character eats: quick munches.
fx _ANIMALS/DOGHEAD_EST synth 0.12 brownnoise lowpass 900 fade q 0.01 0.12 0.05 repeat 4 gain -2
# A wrong sandwich: a grumpy low hum going down.
fx GAMES/Sandwich/PERS_NEDOVOLEN synth 0.7 sawtooth 220-150 lowpass 1200 tremolo 7 40 fade q 0.03 0.7 0.3 gain -12
# The fed character's joy: a bright rising chirp.
fx GAMES/Sandwich/PERS_SUPERradost synth 0.6 sine 500-1300 tremolo 10 30 fade q 0.02 0.6 0.25 gain -8
# Three little dance tunes of about three seconds, notes at 0.25 s each.
tune() {
  out=$1; shift
  parts=""
  i=0
  for f in "$@"; do
    sox -n -r 22050 -c 1 "/tmp/sandwich-note-$i.wav" synth 0.25 pluck "$f" fade q 0.005 0.25 0.08 gain -6
    parts="$parts /tmp/sandwich-note-$i.wav"
    i=$((i + 1))
  done
  sox $parts -C 0 "$s/$out.ogg"
  rm -f /tmp/sandwich-note-*.wav
}
tune _OTHER/Shop/Letka_Enka E4 G4 A4 G4 E4 G4 A4 B4 C5 B4 A4 G4
tune _OTHER/Shop/Lollipop C5 C5 G4 A4 C5 E5 D5 C5 A4 G4 C5 C5
tune _OTHER/Shop/AramZamZam D4 D4 D4 A3 D4 D4 D4 A3 F4 E4 D4 D4
