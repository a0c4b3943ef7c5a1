#!/usr/bin/env bash
# Kills `ballsiege --headless --autoplay` with SIGKILL at random moments on one store that the runs carry on from,
# so that kills land in purchases, walls' payments and ends of level alike. After every kill the store must open as
# it is (nothing moved aside), the balance must not be negative, the stored level and upgrade levels must never go
# back, and "DisabledParts" must read as part numbers. (bench/store/kill-purchases.sh checks the balance against the
# purchases exactly.) Usage: bench/store/kill-level-ends.sh [kills]; needs a built program.
set -uo pipefail
cd "$(dirname "$0")/../.."
kills=${1:-50}
bin=src/BallSiege.App/bin/Release/net10.0/ballsiege
[ -x "$bin" ] || bin=src/BallSiege.App/bin/Debug/net10.0/ballsiege
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
data="$dir/data"
start=100000
"$bin" --headless --frames 2 --data "$data" >/dev/null 2>&1
"$bin" progress set Core.Money $start --data "$data" >/dev/null
bad=0; last=0; ends=0; lastCount=1; lastIncome=1
for k in $(seq 1 "$kills"); do
  delay=$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.3f", 0.3 + rand() * 6 }')
  "$bin" --headless --autoplay --levels 50 --data "$data" >/dev/null 2>&1 &
  pid=$!
  sleep "$delay"
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if ls "$dir" | grep -qv '^data$'; then bad=$((bad + 1)); echo "kill $k: something was moved aside"; fi
  if ! shown=$("$bin" progress show --data "$data" 2>&1); then bad=$((bad + 1)); echo "kill $k: store unreadable: $shown"; continue; fi
  money=$(sed -n 's/^Core.Money = //p' <<<"$shown")
  level=$(sed -n 's/^Level = //p' <<<"$shown")
  parts=$(sed -n 's/^DisabledParts = //p' <<<"$shown")
  count=$(sed -n 's/^CountLv = //p' <<<"$shown")
  income=$(sed -n 's/^IncomeLv = //p' <<<"$shown")
  if [ "$money" -lt 0 ]; then bad=$((bad + 1)); echo "kill $k: balance $money"; fi
  if [ "$count" -lt "$lastCount" ] || [ "$income" -lt "$lastIncome" ]; then bad=$((bad + 1)); echo "kill $k: an upgrade went back"; fi
  lastCount=$count; lastIncome=$income
  if [ "$level" -lt "$last" ]; then bad=$((bad + 1)); echo "kill $k: level went back from $last to $level"; fi
  if [ -n "$parts" ] && ! grep -Eq '^([0-9]+,)*$' <<<"$parts"; then bad=$((bad + 1)); echo "kill $k: DisabledParts '$parts'"; fi
  [ "$level" -gt "$last" ] && ends=$((ends + level - last))
  last=$level
  echo "kill $k after ${delay}s: level=$level money=$money parts=${#parts} chars"
done
echo "kills: $kills; inconsistent: $bad; levels completed across the kills: $ends"
[ "$bad" -eq 0 ]
