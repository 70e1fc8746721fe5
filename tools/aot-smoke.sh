#!/usr/bin/env bash
# The published NativeAOT binary, run as a player would: autoplay headless (drops made, the game
# saved), the ranking popup fed by the embedded service, and a due reminder shown by a real
# notification daemon (dunst on a private session bus, under Xvfb). Usage: tools/aot-smoke.sh DIST
set -euo pipefail
dist=${1:?usage: tools/aot-smoke.sh DIST_FOLDER}
bin="$dist/Vimbledrop"
[ -x "$bin" ] || { echo "aot smoke: no executable at $bin"; exit 1; }
out=$(mktemp -d)
trap 'kill "${dunst_pid:-}" "${bus_pid:-}" 2>/dev/null; rm -rf "$out"' EXIT
fail() { echo "aot smoke FAILED: $*"; exit 1; }

echo "-- autoplay until games are over"
timeout 300 "$bin" --headless --skip-splash --autoplay --seed 7 --frames 40000 --data-dir "$out/data" --stats >"$out/play.txt" 2>&1 \
  || fail "the autoplay run exited with $? ($(tail -3 "$out/play.txt"))"
stats=$(grep '^STATS ' "$out/play.txt" | tail -1) || fail "no STATS line"
python3 - "$stats" "$out/data/prefs.json" <<'PY' || exit 1
import json, sys
s = json.loads(sys.argv[1][len("STATS "):])
print("drops", s["drops"], "games over", s["games_over"], "highscore", s["highscore"])
if s["drops"] <= 0: sys.exit("aot smoke FAILED: no drops")
if s["games_over"] <= 0: sys.exit("aot smoke FAILED: no game ended (the ranking would stay empty)")
prefs = json.load(open(sys.argv[2]))
saved = [v for k, v in prefs["strings"].items() if k.startswith("saved_data")]
if not saved: sys.exit("aot smoke FAILED: no saved game")
record = json.loads(saved[-1])
if not record.get("lv") or len(record["lv"]) != len(record.get("pos", [])):
    sys.exit("aot smoke FAILED: the saved game is empty: " + saved[-1][:80])
print("saved game:", len(record["lv"]), "balls")
PY

echo "-- the ranking from the embedded service"
# Headless time runs far ahead of the wall clock: the popup stays open ten simulated minutes
# (a second or two of real time) so the service's answer has arrived when it is read.
cat >"$out/rank.script" <<SCRIPT
at 1 click OnClickMenuOpen
at 2 click OnClickRank
at 600 dump $out/rank.json
at 601 quit
SCRIPT
timeout 300 "$bin" --headless --skip-splash --seed 7 --frames 40000 --data-dir "$out/data" --script "$out/rank.script" >"$out/rank.txt" 2>&1 \
  || fail "the ranking run exited with $?"
python3 - "$out/rank.json" "$out/play.txt" <<'PY' || exit 1
import json, re, sys
d = json.load(open(sys.argv[1]))
texts = [t["text"] for t in d["texts"] if t.get("popup") == "PopupRanking"]
best = re.findall(r'"highscore":(\d+)', open(sys.argv[2]).read())[-1]
if "PopupRanking" not in d["popups"]: sys.exit("aot smoke FAILED: the ranking did not open")
if best not in texts: sys.exit("aot smoke FAILED: the ranking shows no row with the best score %s: %s" % (best, texts))
print("ranking rows:", texts)
PY

echo "-- a due reminder reaches dunst"
cat >"$out/bus.conf" <<CONF
<!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
  "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
<busconfig><type>session</type><listen>unix:dir=$out</listen><auth>EXTERNAL</auth>
<policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy></busconfig>
CONF
dbus-daemon --config-file="$out/bus.conf" --print-address=1 --nofork --nopidfile >"$out/bus.addr" &
bus_pid=$!
for _ in $(seq 50); do [ -s "$out/bus.addr" ] && break; sleep 0.1; done
export DBUS_SESSION_BUS_ADDRESS=$(head -1 "$out/bus.addr")
mkdir -p "$out/home/config"
HOME="$out/home" XDG_CONFIG_HOME="$out/home/config" xvfb-run -a dunst -verbosity info >"$out/dunst.log" 2>&1 &
dunst_pid=$!
# Wait (up to 30 s) until dunst owns the notification service's name.
for _ in $(seq 60); do
  timeout 5 dbus-send --session --print-reply --reply-timeout=2000 --dest=org.freedesktop.DBus / org.freedesktop.DBus.ListNames 2>/dev/null \
    | grep -q org.freedesktop.Notifications && break
  sleep 0.5
done
# Every pending reminder falls due now.
python3 - "$out/data/notifications.json" <<'PY'
import json, sys
p = sys.argv[1]; d = json.load(open(p))
for n in d["pending"]: n["fire_time"] = "2000-01-01T00:00:00+00:00"
json.dump(d, open(p, "w"), indent=2)
PY
timeout 120 "$bin" --deliver-notifications --data-dir "$out/data" >"$out/deliver.txt" 2>&1 || fail "--deliver-notifications exited with $? ($(tail -3 "$out/deliver.txt"))"
for _ in $(seq 50); do grep -q "Found icon at" "$out/dunst.log" && break; sleep 0.1; done
grep -q "Found icon at" "$out/dunst.log" || fail "dunst showed no reminder ($(tail -5 "$out/dunst.log"); $(tail -3 "$out/deliver.txt"))"
python3 - "$out/data/notifications.json" <<'PY' || exit 1
import json, sys
d = json.load(open(sys.argv[1]))
left = [n for n in d["pending"] if "claimed_at" not in n]
if left: sys.exit("aot smoke FAILED: %d reminders still pending after delivery" % len(left))
PY
echo "reminder shown: $(grep -m1 'Found icon at' "$out/dunst.log")"
echo "aot smoke: passed"
