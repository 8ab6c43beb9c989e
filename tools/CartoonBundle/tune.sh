#!/bin/sh
# The scenario cartoon's music, made with sox: a light, bouncy loop of 8 seconds (a xylophone-like tune over a
# plucked bass and a soft beat), quiet enough for the friends' voices. Run by hand from the repository root,
# then pack the bundle: sh tools/CartoonBundle/tune.sh && dotnet run --project tools/CartoonBundle
set -eu
out=content/CartoonBundle/yamzocartoon/Resources/YamzoCartoon/Tune.ogg
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
note() { sox -n -r 22050 -c 1 "$1" synth "$2" sine "$3" sine mix "$4" fade q 0.005 "$2" 0.12; }
melody=""
i=0
# Two bars of four beats, twice, a quarter second a note.
for n in C5 E5 G5 E5 A5 G5 E5 C5 D5 F5 A5 F5 G5 E5 D5 G4 C5 E5 G5 C6 A5 F5 D5 F5 E5 G5 E5 C5 D5 B4 C5 C5; do
  note "$tmp/m$i.wav" 0.25 "$n" "$n"
  melody="$melody $tmp/m$i.wav"; i=$((i + 1))
done
sox $melody "$tmp/melody.wav"
bass=""
i=0
for n in C3 C3 F3 F3 G3 G3 C3 G2 C3 C3 F3 F3 G3 G3 C3 C3; do
  sox -n -r 22050 -c 1 "$tmp/b$i.wav" synth 0.5 pluck "$n" fade q 0.005 0.5 0.3
  bass="$bass $tmp/b$i.wav"; i=$((i + 1))
done
sox $bass "$tmp/bass.wav"
sox -n -r 22050 -c 1 "$tmp/tick.wav" synth 0.06 whitenoise highpass 4000 fade q 0.002 0.06 0.05 pad 0 0.44
sox "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick.wav" "$tmp/tick4.wav"
sox "$tmp/tick4.wav" "$tmp/tick4.wav" "$tmp/beat.wav"
sox -m -v 0.8 "$tmp/melody.wav" -v 0.9 "$tmp/bass.wav" -v 0.25 "$tmp/beat.wav" -C 0 "$out" trim 0 8 norm -9
