#!/usr/bin/env bash
# Kills headless autoplay runs with SIGKILL at random moments, over and over, on one save folder, and
# checks after every kill that both stores still parse, that nothing had to be moved aside as damaged,
# and that progress (passed levels, unlocked members) never went backwards. Money may go down (upgrades
# are bought) and the count of finished levels starts again at every launch, so both are only shown.
#
# usage: tests/scripts/kill-loop.sh [KILLS] [SAVE_DIR]     (defaults: 40, a new temporary folder)
set -euo pipefail
cd "$(dirname "$0")/../.."

kills="${1:-40}"
save="${2:-$(mktemp -d)/save}"
mkdir -p "$save"

echo "kill-loop: building"
dotnet build src/Vandrel.Desktop -c Release -v quiet -nologo >/dev/null
app="src/Vandrel.Desktop/bin/Release/net10.0/Vandrel.dll"

progress() {
  python3 - "$save" <<'PY'
import json, os, sys
d = sys.argv[1]
def load(name):
    p = os.path.join(d, name)
    if not os.path.exists(p):
        return {}
    with open(p, "rb") as f:
        doc = json.load(f)  # raises on a torn or damaged file
    if not isinstance(doc.get("values"), dict):
        raise SystemExit(f"{name}: no values object")
    return doc["values"]
save, prefs = load("save.json"), load("prefs.json")
def num(v, k):
    e = v.get(k)
    return e["value"] if e else 0
print(num(save, "PassedLevels"), num(save, "CompletedLevelsCount"),
      len(save.get("UnlockedMembers", {}).get("value", [])), num(prefs, "Money"))
PY
}

prev=(0 0 0 0)
for i in $(seq 1 "$kills"); do
  dotnet "$app" --headless --autoplay --seed "$i" --save-dir "$save" >/dev/null 2>&1 &
  pid=$!
  # Between 0.3 s (start-up, the first saves) and 3 s (several levels) of play.
  sleep "$(python3 -c "import random; print(round(random.uniform(0.3, 3.0), 2))")"
  kill -9 "$pid" 2>/dev/null || { echo "kill-loop: run $i ended before its kill"; exit 1; }
  wait "$pid" 2>/dev/null || true

  if ! now=($(progress)); then echo "kill-loop: after kill $i a store does not parse"; exit 1; fi
  if compgen -G "$save/*.corrupt-*" >/dev/null; then
    echo "kill-loop: after kill $i a store was found damaged:"; ls "$save"; exit 1
  fi
  for k in 0 2; do
    if [ "${now[$k]}" -lt "${prev[$k]}" ]; then
      echo "kill-loop: after kill $i progress went back: ${prev[*]} -> ${now[*]} (passed, completed, members, money)"; exit 1
    fi
  done
  echo "kill-loop: kill $i: passed ${now[0]}, completed ${now[1]}, members ${now[2]}, money ${now[3]}"
  prev=("${now[@]}")
done

if grep -q "Damaged store file" "$save/vandrel.log" 2>/dev/null; then
  echo "kill-loop: the log reports a damaged store"; exit 1
fi
echo "kill-loop: ok, $kills kills on $save"
