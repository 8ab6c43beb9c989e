#!/bin/sh
# Makes the shapes-and-colours game's sounds: its effects with sox under content/Resources/Sounds/GAMES/FORMS_COLORS,
# and the colour names with espeak-ng under Sounds/<TAG>/FOCOL/<code>.ogg (mono 22 kHz OGG), where TAG is a language
# with colour names of its own or "HE", the shared names every other language hears.
# Run by hand from the repository root: sh tools/Voices/forms-colors-sounds.sh
set -eu
root=content/Resources/Sounds
dir=$root/GAMES/FORMS_COLORS
mkdir -p "$dir"
fx() { out=$1; shift; sox -n -r 22050 -c 1 -C 0 "$dir/$out.ogg" "$@"; }

# The paint fills the pot: a soft round pop.
fx pop synth 0.15 sine 500-1300 fade q 0.003 0.15 0.08 gain -5
# The cookie of the paint's colour: a bright three-note chime.
fx good synth 0.7 pluck E5 pluck G5 pluck C6 fade q 0 0.7 0.4 gain -3
# A cookie of another colour: a low wobbly buzz.
fx bad synth 0.4 square 190-120 tremolo 14 50 fade q 0.01 0.4 0.15 gain -14

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# say TAG VOICE YEL GRE BLU VIO RED ORA
say() {
  tag=$1; voice=$2; shift 2
  mkdir -p "$root/$tag/FOCOL"
  for code in YEL GRE BLU VIO RED ORA; do
    espeak-ng -v "$voice" -s 140 -w "$tmp/v.wav" "$1"
    sox "$tmp/v.wav" -r 22050 -c 1 -C 0 "$root/$tag/FOCOL/$code.ogg" norm -3
    shift
  done
}
say HE en-us+f3 "yellow" "green" "blue" "purple" "red" "orange"
say RU ru+f3 "жёлтый" "зелёный" "синий" "фиолетовый" "красный" "оранжевый"
say DE de+f3 "gelb" "grün" "blau" "lila" "rot" "orange"
say FR fr+f3 "jaune" "vert" "bleu" "violet" "rouge" "orange"
say ES es+f3 "amarillo" "verde" "azul" "morado" "rojo" "naranja"
say PT pt+f3 "amarelo" "verde" "azul" "roxo" "vermelho" "laranja"
say IT it+f3 "giallo" "verde" "blu" "viola" "rosso" "arancione"
