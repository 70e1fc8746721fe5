#!/usr/bin/env bash
# Start to first frame and peak memory of the window, with the game's own service ("embedded"),
# offline, and with a shared server that does not answer ("remote": the same client work, no
# service in the process). Rounds interleave the modes. Needs Xvfb and GNU time (apt-get install time).
#   bench/embedded-service.sh [ROUNDS] [FRAMES]
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-6}
frames=${2:-600}
dotnet build -c Release src/Vimbledrop -v q -nologo >/dev/null
dll=src/Vimbledrop/bin/Release/net10.0/Vimbledrop.dll
for round in $(seq 1 "$rounds"); do
  for mode in embedded offline remote; do
    d=$(mktemp -d)
    case $mode in
      embedded) extra=() ;;
      offline) extra=(--offline) ;;
      remote) extra=(--server http://127.0.0.1:9/) ;;
    esac
    out=$(xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f 'MAXRSS %M' \
      dotnet "$dll" --autoplay --seed 5 --frames "$frames" --data-dir "$d/data" --stats "${extra[@]}" 2>&1)
    ff=$(echo "$out" | grep -o '"first_frame_ms":[0-9.]*' | cut -d: -f2)
    rss=$(echo "$out" | grep -o 'MAXRSS [0-9]*' | cut -d' ' -f2)
    echo "$round $mode first_frame_ms=$ff maxrss_kb=$rss"
    rm -rf "$d"
  done
done
