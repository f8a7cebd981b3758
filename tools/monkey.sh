#!/usr/bin/env bash
# A monkey in every scene: runs the game headless once per scene of the build list with --monkey, each in its
# own data folder, a few at a time, and prints one line per run (the started scene's gestures by kind, the bot's
# takeovers and its ferries through the stations before it in each new meal, pictures, what the watchdog found)
# and a table by scene over all the runs. Exits non-zero if any scene's watchdog found a fault; the faults are printed after the table.
#
# usage: tools/monkey.sh [--seconds S] [--seed N] [--speed X] [--jobs J] [--out DIR] [SCENE...]
#   --seconds: game seconds of monkey per scene (default 1800, half an hour)
#   --seed:    the first scene's seed; each next scene takes the next one (default 1)
#   --speed:   the game's --speed (default 1): coarser frames of the same game time
#   --jobs:    scenes run side by side (default 4)
#   --out:     where each scene's events, log and pictures go (default a new folder under /tmp)
#   SCENE...:  only these scenes (default: every scene of assets/Scenes/build.yaml but the loading screen, which
#              is only ever opened with a scene to go to, and which the monkey passes through many times anyway)
# Needs: the .NET SDK and jq.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
seconds=1800
seed=1
speed=1
jobs=4
out=
scenes=()

while [ $# -gt 0 ]; do
  case $1 in
    --seconds) seconds=${2:?--seconds needs a number}; shift 2 ;;
    --seed) seed=${2:?--seed needs a number}; shift 2 ;;
    --speed) speed=${2:?--speed needs a number}; shift 2 ;;
    --jobs) jobs=${2:?--jobs needs a number}; shift 2 ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "monkey.sh: unknown option '$1'" >&2; exit 2 ;;
    *) scenes+=("$1"); shift ;;
  esac
done

command -v jq >/dev/null || { echo "monkey.sh: needs jq" >&2; exit 2; }
[ -n "$out" ] || out=$(mktemp -d /tmp/fryday-monkey-XXXXXX)
mkdir -p "$out"
if [ ${#scenes[@]} -eq 0 ]; then
  mapfile -t scenes < <(sed -n 's/^  - \([A-Za-z]*\)$/\1/p' "$root/assets/Scenes/build.yaml" | grep -vx LoadingScene)
fi

dotnet build "$root/src/Fryday.Desktop" -c Release -v quiet -nologo >/dev/null
exe=$(ls "$root"/src/Fryday.Desktop/bin/Release/net*/Fryday.Desktop | head -n 1)

run_one() {
  local scene=$1 s=$2 dir=$out/$1
  rm -rf "$dir"
  mkdir -p "$dir"
  local start=$(date +%s.%N)
  set +e
  "$exe" --headless --monkey "$seconds" --seed "$s" --speed "$speed" --start-scene "$scene" \
    --data-dir "$dir/data" --events "$dir/events.jsonl" >"$dir/stdout" 2>"$dir/stderr"
  echo $? >"$dir/rc"
  set -e
  awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN { printf "%.1f", b - a }' >"$dir/wall"
}
export -f run_one
export out seconds speed exe

i=0
for scene in "${scenes[@]}"; do
  echo "$scene $((seed + i))"
  i=$((i + 1))
done | xargs -P "$jobs" -n 2 bash -c 'run_one "$0" "$1"'

status=0
{
  printf 'started in\trc\twall_s\tgestures\ttap\tdouble\tdrag\trub\tflick\thold\tcancel\tfocus\thidden\tstray\ttakeovers\tferries\tpictures\tfound\n'
  for scene in "${scenes[@]}"; do
    dir=$out/$scene
    rc=$(cat "$dir/rc")
    ev=$dir/events.jsonl
    # The started scene's own tally, and the run's end.
    line=$(jq -c --arg s "$scene" 'select(.type=="monkey" and .scene==$s and .action==null)' "$ev" | tail -n 1)
    end=$(jq -c 'select(.type=="monkey" and .action=="end")' "$ev" | tail -n 1)
    printf '%s\t%s\t%s\t%s\t%s\n' "$scene" "$rc" "$(cat "$dir/wall")" \
      "$(jq -r '[.gestures,.tap,.double_tap,.drag,.rub,.flick,.hold,.cancel,.focus,.hidden,.stray,.takeovers,.ferries] | map(. // 0) | @tsv' <<<"${line:-{\}}")" \
      "$(jq -r '"\(.pictures // 0)\t\(.found)"' <<<"${end:-{\"found\":\"no end: see stderr\"\}}")"
  done
} | column -t -s $'\t'
echo
echo "by scene, over all the runs:"
for scene in "${scenes[@]}"; do cat "$out/$scene/events.jsonl"; done |
  jq -rs '[.[] | select(.type=="monkey" and .action==null)] | group_by(.scene) | map({
      scene: .[0].scene,
      n: (map([.visits,.gestures,.tap,.double_tap,.drag,.rub,.flick,.hold,.cancel,.focus,.hidden,.stray,.takeovers,.ferries]) | transpose | map(add)),
      found: (map(.found) | map(select(. != "nothing")) | unique | if length == 0 then "nothing" else join(" | ") end) })
    | (["scene","visits","gestures","tap","double","drag","rub","flick","hold","cancel","focus","hidden","stray","takeovers","ferries","found"] | @tsv),
      (.[] | [.scene] + .n + [.found] | @tsv)' | column -t -s $'\t'
for scene in "${scenes[@]}"; do [ "$(cat "$out/$scene/rc")" = 0 ] || status=1; done
echo
echo "events, logs and pictures under $out"
for scene in "${scenes[@]}"; do
  if [ "$(cat "$out/$scene/rc")" != 0 ]; then
    echo "== $scene"
    cat "$out/$scene/stderr"
  fi
done
exit $status
