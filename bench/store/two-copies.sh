#!/usr/bin/env bash
# Runs two copies of `ballsiege --headless` on one data folder, both buying upgrades; the second must be refused at
# once and the first must lose nothing (its balance matches its upgrade levels). Usage: bench/store/two-copies.sh [trials]
set -uo pipefail
cd "$(dirname "$0")/../.."
trials=${1:-10}
bin=src/BallSiege.App/bin/Debug/net10.0/ballsiege
[ -x "$bin" ] || bin=src/BallSiege.App/bin/Release/net10.0/ballsiege
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
start=1000000
for i in $(seq 0 79); do
  if [ $((i % 2)) -eq 0 ]; then c=upgrade-count; else c=upgrade-income; fi
  awk -v t="$i" -v c="$c" 'BEGIN { printf "%.2f click %s\n", 0.1 + t * 0.5, c }' >> "$dir/buy.txt"
done
charged() {
  awk -v c="$1" -v i="$2" 'BEGIN { s = 0; for (l = 1; l < c; l++) s += 50 + 25 * (l - 1); for (l = 1; l < i; l++) s += 75 + 50 * (l - 1); print s }'
}
lost=0; refused=0
for t in $(seq 1 "$trials"); do
  data="$dir/data$t"
  "$bin" --headless --frames 2 --data "$data" >/dev/null 2>&1
  "$bin" progress set Core.Money $start --data "$data" >/dev/null
  "$bin" --headless --frames 3000 --script "$dir/buy.txt" --data "$data" >/dev/null 2>&1 &
  first=$!
  sleep 0.6
  second=$("$bin" --headless --frames 3000 --script "$dir/buy.txt" --data "$data" 2>&1); code=$?
  wait "$first"
  shown=$("$bin" progress show --data "$data")
  money=$(sed -n 's/^Core.Money = //p' <<<"$shown")
  count=$(sed -n 's/^CountLv = //p' <<<"$shown")
  income=$(sed -n 's/^IncomeLv = //p' <<<"$shown")
  expect=$((start - $(charged "$count" "$income")))
  [ "$money" = "$expect" ] || lost=$((lost + 1))
  [ "$code" -eq 1 ] && [ "$second" = "ballsiege: the progress in $(cd "$data" && pwd) is in use by another ballsiege" ] && refused=$((refused + 1))
  echo "trial $t: second copy exit $code: $second; first: levels $count/$income, money $money (expected $expect)"
done
echo "trials: $trials; second copy refused: $refused; trials that lost money or levels: $lost"
[ "$lost" -eq 0 ] && [ "$refused" -eq "$trials" ]
