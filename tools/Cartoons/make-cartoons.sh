#!/bin/sh
# The two short cartoons of our own making (4 s each, 320x240, 15 frames a second, H.264 with AAC
# sound), from the splash screen's food pictures: "1" an apple hopping over the grass to a bouncy
# tune, "2" a banana and a carrot dancing side by side to a waltz. Written to content/Cartoons/ as
# the partner storage lays them out (type "bobun"), with their SHA-256 for the remote document.
# Needs ffmpeg and rsvg-convert (apt-get install ffmpeg librsvg2-bin). Run by hand from the
# repository root: sh tools/Cartoons/make-cartoons.sh
set -eu
pics=content/Resources/Sprites/Splash
out=content/Cartoons/app-files/cartoons/bobun
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
for f in Apple Banana Carrot Ground; do rsvg-convert -w 96 -h 96 "$pics/$f.svg" -o "$tmp/$f.png"; done
rsvg-convert -w 320 -h 80 "$pics/Ground.svg" -o "$tmp/Ground.png"
enc="-c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -r 15 -c:a aac -b:a 48k -ac 1 -ar 22050 -movflags +faststart -f mp4 -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact -t 4"

# 1: the apple hops from left to right, a "boing" at each landing (twice a second) over a bass line.
ffmpeg -v error -y -f lavfi -i "color=c=#8FD8F0:s=320x240:r=15:d=4" -i "$tmp/Ground.png" -i "$tmp/Apple.png" \
  -f lavfi -i "aevalsrc='0.5*sin(2*PI*(220+300*exp(-12*mod(t,0.5)))*t)*exp(-6*mod(t,0.5))+0.15*sin(2*PI*110*t)':s=22050:d=4" \
  -filter_complex "[0][1]overlay=0:160[bg];[bg][2]overlay=x='-96+t*104':y='70-90*abs(sin(PI*2*t))'[v]" \
  -map "[v]" -map 3:a $enc "$out/1"

# 2: the banana and the carrot sway and bob in turn to a three-beat tune.
ffmpeg -v error -y -f lavfi -i "color=c=#FFE9A8:s=320x240:r=15:d=4" -i "$tmp/Ground.png" -i "$tmp/Banana.png" -i "$tmp/Carrot.png" \
  -f lavfi -i "aevalsrc='0.4*sin(2*PI*(330+110*floor(mod(t*3,3)))*t)*exp(-4*mod(t,1/3))':s=22050:d=4" \
  -filter_complex "[0][1]overlay=0:160[bg];[bg][2]overlay=x='50+20*sin(PI*2*t)':y='80-25*abs(sin(PI*3*t))'[a];[a][3]overlay=x='170-20*sin(PI*2*t)':y='80-25*abs(cos(PI*3*t))'[v]" \
  -map "[v]" -map 4:a $enc "$out/2"

for id in 1 2; do printf '%s  %s\n' "$(sha256sum "$out/$id" | cut -d' ' -f1)" "bobun/$id"; done > content/Cartoons/sha256.txt
cat content/Cartoons/sha256.txt
