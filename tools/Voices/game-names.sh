#!/bin/sh
# Renders the spoken game names the map says when an icon is tapped: espeak-ng, then sox into
# mono 22 kHz OGG at content/Resources/Sounds/<LANG>/_GAMES/<SCENE>.ogg, where the sound loader
# finds them. Run by hand from the repository root after changing a name: sh tools/Voices/game-names.sh
set -eu
res=content/Resources/Sounds
say() { lang=$1 voice=$2 scene=$3; shift 3
  mkdir -p "$res/$lang/_GAMES"
  espeak-ng -v "$voice" -s 140 -w /tmp/yamzo-name.wav "$*"
  sox /tmp/yamzo-name.wav -r 22050 -c 1 -C 0 "$res/$lang/_GAMES/$scene.ogg" norm -3
  rm -f /tmp/yamzo-name.wav
}
say EN en-us+f3 PIZZA "Pizza"
say EN en-us+f3 CAFE "Café"
say EN en-us+f3 SHOP "Shop"
say RU ru+f3 PIZZA "Пицца"
say RU ru+f3 CAFE "Кафе"
say RU ru+f3 SHOP "Магазин"
say EN en-us+f3 TONGUE_FOOD "Chameleon"
say ENGB en-gb+f3 TONGUE_FOOD "Chameleon"
say ENAU en-gb+f3 TONGUE_FOOD "Chameleon"
say RU ru+f3 TONGUE_FOOD "Хамелеон"
say ES es+f3 TONGUE_FOOD "Camaleón"
say ESMX es-419+f3 TONGUE_FOOD "Camaleón"
say FR fr+f3 TONGUE_FOOD "Caméléon"
say DE de+f3 TONGUE_FOOD "Chamäleon"
say DEAT de+f3 TONGUE_FOOD "Chamäleon"
say IT it+f3 TONGUE_FOOD "Camaleonte"
say PT pt+f3 TONGUE_FOOD "Camaleão"
say PTBR pt-br+f3 TONGUE_FOOD "Camaleão"
say TR tr+f3 TONGUE_FOOD "Bukalemun"
say MS ms+f3 TONGUE_FOOD "Sesumpah"
say AR ar+f3 TONGUE_FOOD "حرباء"
# The superhero game, in every language the letters are voiced in.
say EN en-us+f3 SUPERHERO "Superhero"
say ENGB en-gb+f3 SUPERHERO "Superhero"
say ENAU en-gb+f3 SUPERHERO "Superhero"
say RU ru+f3 SUPERHERO "Супергерой"
say ES es+f3 SUPERHERO "Superhéroe"
say ESMX es-419+f3 SUPERHERO "Superhéroe"
say FR fr+f3 SUPERHERO "Super-héros"
say DE de+f3 SUPERHERO "Superheld"
say DEAT de+f3 SUPERHERO "Superheld"
say IT it+f3 SUPERHERO "Supereroe"
say PT pt+f3 SUPERHERO "Super-herói"
say PTBR pt-br+f3 SUPERHERO "Super-herói"
say TR tr+f3 SUPERHERO "Süper kahraman"
say MS ms+f3 SUPERHERO "Wira super"
say AR ar+f3 SUPERHERO "البطل الخارق"
