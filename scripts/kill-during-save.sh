#!/usr/bin/env bash
# Kill-during-save check. Plays a save-heavy loop — autoplayed runs on one data folder, each run end saving the points
# it earned, the title's bot buying whatever the points pay for — and kills the game (SIGKILL) at a random moment,
# N times. After every kill the profile must read ("--print-profile" exits 0), no copy may have been set aside as
# unreadable, no owned item may disappear, and the profile's worth (points plus the price of everything owned and every
# rune level learned, as "--print-profile" reports it) may never fall. A kill also leaves a stale lock and temporary files behind: the next start must take the
# folder over (not play read-only) and remove them.
#   usage: scripts/kill-during-save.sh [N=200] [DIR]     exit 0 = every check passed
set -u
N=${1:-200}
DIR=${2:-$(mktemp -d /tmp/lf-kill.XXXXXX)}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN=$(mktemp -d /tmp/lf-kill-bin.XXXXXX)
TARGET=$(dotnet build "$ROOT/src/Lanternfall/Lanternfall.csproj" -c Release -v q -nologo -getProperty:TargetPath 2>/dev/null | tail -1)
[ -f "$TARGET" ] || { echo "build failed"; exit 2; }
# A copy, so that builds elsewhere do not swap the program under the loop.
cp -r "$(dirname "$TARGET")/." "$BIN/"
GAME=(dotnet "$BIN/Lanternfall.dll")
mkdir -p "$DIR"
echo "kill-during-save: $N kills, data in $DIR"

fail=0; kills=0; midsave=0; leftovers=0; prev_value=-1; prev_owned=""
for ((i = 1; i <= N; i++)); do
  "${GAME[@]}" --headless --autoplay --runs 1000 --time-limit 3 --seed "$i" --data-dir "$DIR" >"$DIR/run.out" 2>&1 &
  pid=$!
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 0.4 + r / 32767 * 5 }')"
  if ! kill -0 "$pid" 2>/dev/null; then
    echo "kill $i: the game had already stopped"; tail -3 "$DIR/run.out"; fail=1; wait "$pid"; continue
  fi
  kill -9 "$pid"; wait "$pid" 2>/dev/null
  kills=$((kills + 1))
  ls "$DIR"/.gamedata.json.*.tmp >/dev/null 2>&1 && midsave=$((midsave + 1))
  grep -q "in use by another game" "$DIR/run.out" && { echo "kill $i: a stale lock made the game read-only"; fail=1; }
  if ls "$DIR"/gamedata.json.unreadable* >/dev/null 2>&1; then echo "kill $i: a profile was set aside as unreadable"; fail=1; fi
  out=$("${GAME[@]}" --print-profile --data-dir "$DIR" 2>&1); rc=$?
  if [ $rc -ne 0 ]; then echo "kill $i: profile unreadable (exit $rc): $out" | head -3; fail=1; continue; fi
  line=$(printf '%s\n' "$out" | head -1)
  case "$line" in "{"*) ;; *) continue ;; esac   # nothing saved yet
  value=$(printf '%s\n' "$out" | sed -n 's/^worth: //p')
  owned=$(printf '%s' "$line" | python3 -c 'import json, sys; print(",".join(map(str, sorted(set(json.loads(sys.stdin.read())["AssetsUnlocks"])))))')
  if [ "$value" -lt "$prev_value" ]; then echo "kill $i: worth fell from $prev_value to $value"; fail=1; fi
  for a in ${prev_owned//,/ }; do
    case ",$owned," in *",$a,"*) ;; *) echo "kill $i: owned item $a disappeared"; fail=1 ;; esac
  done
  prev_value=$value; prev_owned=$owned
done
# The next clean start removes what the kills left.
"${GAME[@]}" --headless --frames 5 --data-dir "$DIR" >/dev/null 2>&1
ls "$DIR"/.gamedata.json.*.tmp "$DIR"/.settings.json.*.tmp >/dev/null 2>&1 && { leftovers=1; echo "temporary files left after a clean start"; fail=1; }
[ -e "$DIR/lanternfall.lock" ] && { echo "the lock file outlived a clean exit"; fail=1; }
echo "kill-during-save: $kills kills ($midsave caught a save's temporary file), final worth $prev_value, owned [$prev_owned]: $([ $fail -eq 0 ] && echo OK || echo FAILED)"
rm -rf "$BIN"
exit $fail
