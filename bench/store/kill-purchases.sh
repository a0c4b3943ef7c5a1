#!/usr/bin/env bash
# Kills `ballsiege --headless` with SIGKILL at random moments while it buys upgrades, then checks that the stored
# balance matches the stored upgrade levels exactly (every purchase is whole: level raised and price charged, or
# neither). Usage: bench/store/kill-purchases.sh [kills] ; needs a built program (dotnet build BallSiege.slnx).
set -uo pipefail
cd "$(dirname "$0")/../.."
kills=${1:-50}
bin=src/BallSiege.App/bin/Debug/net10.0/ballsiege
[ -x "$bin" ] || bin=src/BallSiege.App/bin/Release/net10.0/ballsiege
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
start=1000000
script="$dir/buy.txt"
# Alternate the two upgrades, one click every 2.5 s of game time.
for i in $(seq 0 79); do
  if [ $((i % 2)) -eq 0 ]; then c=upgrade-count; else c=upgrade-income; fi
  awk -v t="$i" -v c="$c" 'BEGIN { printf "%.2f click %s\n", 0.1 + t * 2.5, c }' >> "$script"
done
# Prices from game.json: count 50 + 25 (L - 1), income 75 + 50 (L - 1); a purchase from L charges the price at L, the one its card shows.
charged() { # count level, income level
  awk -v c="$1" -v i="$2" 'BEGIN { s = 0; for (l = 1; l < c; l++) s += 50 + 25 * (l - 1); for (l = 1; l < i; l++) s += 75 + 50 * (l - 1); print s }'
}
bad=0; partial=0; none=0; whole=0
for k in $(seq 1 "$kills"); do
  data="$dir/data$k"
  "$bin" --headless --frames 2 --data "$data" >/dev/null 2>&1          # first run: levels stored, panel hidden
  "$bin" progress set Core.Money $start --data "$data" >/dev/null
  delay=$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.3f", 0.4 + rand() * 1.6 }')
  "$bin" --headless --frames 13000 --script "$script" --data "$data" >/dev/null 2>&1 &
  pid=$!
  sleep "$delay"
  kill -KILL "$pid" 2>/dev/null && killed=1 || killed=0
  wait "$pid" 2>/dev/null
  shown=$("$bin" progress show --data "$data")
  money=$(sed -n 's/^Core.Money = //p' <<<"$shown")
  count=$(sed -n 's/^CountLv = //p' <<<"$shown")
  income=$(sed -n 's/^IncomeLv = //p' <<<"$shown")
  expect=$((start - $(charged "$count" "$income")))
  bought=$((count + income - 2))
  if [ "$money" != "$expect" ]; then bad=$((bad + 1)); echo "kill $k: INCONSISTENT money $money, levels $count/$income expect $expect"; fi
  if [ "$killed" -eq 0 ]; then whole=$((whole + 1)); elif [ "$bought" -eq 0 ]; then none=$((none + 1)); else partial=$((partial + 1)); fi
  echo "kill $k after ${delay}s: killed=$killed purchases=$bought money=$money"
done
echo "kills: $kills; inconsistent: $bad; killed before any purchase: $none; killed among purchases: $partial; finished before the kill: $whole"
[ "$bad" -eq 0 ]
