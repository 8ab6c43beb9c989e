#!/bin/sh
# Each game's own background music (Sounds/MUSIC/<game scene>.ogg), a short gentle loop made with sox: a plucked
# melody over a soft pad, in a pentatonic scale so that no two notes clash, at a tempo and in a key of its own drawn
# from the game's name (the same name always gives the same tune). Mono 22 kHz OGG, quiet, since the voices speak
# over it; it starts and ends on the key's note at silence, so its loop has no seam. Run by hand from the repository
# root with the game scene names: sh tools/Music/games-music.sh PIZZA CAFE ...
set -eu
dir=content/Resources/Sounds/MUSIC
mkdir -p "$dir"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for game in "$@"; do
  seed=$(printf %s "$game" | cksum | cut -d' ' -f1)
  # One line per note, "frequency seconds", then the last line "root seconds-in-all" for the pad.
  awk -v seed="$seed" 'BEGIN {
    # Park-Miller: the same seed, the same tune.
    s = seed % 2147483647; if (s == 0) s = 1
  }
  function rnd() { s = (s * 16807) % 2147483647; return s / 2147483647 }
  END {
    split("0 2 4 7 9 12 14 16", scale, " ")
    keys[0] = 220.00; keys[1] = 246.94; keys[2] = 261.63; keys[3] = 293.66; keys[4] = 196.00; keys[5] = 233.08
    root = keys[int(rnd() * 6)]
    beat = 0.26 + int(rnd() * 4) * 0.04
    step = 1; total = 0
    # Two phrases of four bars; the second ends on the key note, where the loop begins again.
    for (bar = 0; bar < 8; bar++)
      for (n = 0; n < 4; n++) {
        if (bar == 7 && n == 3) step = 1
        else { move = int(rnd() * 5) - 2; step += move; if (step < 1) step = 2; if (step > 8) step = 7 }
        len = (rnd() < 0.25 && n < 3) ? 2 : 1
        if (len == 2) n++
        printf "%.2f %.2f\n", root * 2 ^ (scale[step] / 12), beat * len
        total += beat * len
      }
    printf "%.2f %.2f\n", root, total
  }' </dev/null >"$work/notes"
  i=0; files=""
  head -n -1 "$work/notes" >"$work/melody"
  while read -r freq secs; do
    i=$((i + 1))
    sox -n -r 22050 -c 1 "$work/n$i.wav" synth "$secs" pluck "$freq" fade q 0.005 "$secs" 0.06
    files="$files $work/n$i.wav"
  done <"$work/melody"
  # shellcheck disable=SC2086
  sox $files "$work/melody.wav"
  read -r root total <<NOTES
$(tail -n 1 "$work/notes")
NOTES
  fifth=$(awk -v r="$root" 'BEGIN { printf "%.2f", r * 1.4983 / 2 }')
  sox -n -r 22050 -c 1 "$work/pad.wav" synth "$total" sine "$(awk -v r="$root" 'BEGIN { printf "%.2f", r / 2 }')" synth "$total" sine mix "$fifth" \
    tremolo 0.5 30 gain -14 fade t 0.3 "$total" 0.3
  sox -m -v 0.8 "$work/melody.wav" "$work/pad.wav" -C 0 "$dir/$game.ogg" gain -n -9 fade q 0.02 "$total" 0.15
  rm -f "$work"/n*.wav
done
