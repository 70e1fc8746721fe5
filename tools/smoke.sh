#!/usr/bin/env bash
# Opens the real window under Xvfb, plays a few seconds with the bot and checks the screenshot.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
dotnet build -c Release src/Vimbledrop -v q -nologo >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run -c Release --no-build --project src/Vimbledrop -- \
  --skip-splash --autoplay --seed 7 --frames 300 --data-dir "$out/data" --screenshot "$out/smoke.png" --stats | tee "$out/stdout.txt"
grep -q '^STATS ' "$out/stdout.txt"
python3 tools/check_png.py "$out/smoke.png"
