#!/usr/bin/env bash
# Renders one run of the game under Xvfb, saves a picture at each chosen moment and tiles them, labelled with
# the time into the run, into one sheet to look at.
#
#   tools/shots/sequence.sh OUT.png "GAME ARGS" SECONDS[,SECONDS...]
#   e.g. tools/shots/sequence.sh /tmp/ambulance.png "--level 2 --lang zh" 2,5,7,9,11
#
# Run it from the project's root. Frames step 1/60 s, so a moment of S seconds is frame 60 × S.
set -euo pipefail
[ $# -eq 3 ] || { sed -n '2,8p' "$0"; exit 2; }
out=$1; args=$2; moments=$3
work=$(mktemp -d)
dotnet build src/Desktop -c Release -v q -nologo >"$work/build.log" 2>&1 || { tail -n 20 "$work/build.log"; exit 1; }
frames=$(echo "$moments" | tr ',' '\n' | awk '{ printf "%s%d", sep, $1 * 60 + 0.5; sep = "," }')
# shellcheck disable=SC2086
timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Desktop -c Release -- \
  --profile "$work/profile" --screenshot "$work/shot.png" --frames "$frames" $args >"$work/run.log" 2>&1 \
  || { echo "the run failed; its log:"; tail -n 15 "$work/run.log"; exit 1; }
tiles=()
for f in $(echo "$frames" | tr ',' '\n' | sort -n | uniq); do
  pic="$work/shot-$f.png"; [ -f "$pic" ] || pic="$work/shot.png"
  tiles+=(-label "$(awk -v f="$f" 'BEGIN { printf "%.2f s", f / 60 }')" "$pic")
done
montage "${tiles[@]}" -tile 2x -geometry 960x540+6+6 -pointsize 22 -background '#222' -fill white "$out"
echo "wrote $out; the single pictures and the log are in $work"
