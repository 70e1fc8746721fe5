#!/usr/bin/env bash
# Headless start, whole process and first frame: the game's own service against --offline, interleaved.
#   bench/headless-start.sh [ROUNDS] [DLL]   (DLL: another build's Vimbledrop.dll, to compare builds)
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-10}
dll=${2:-}
if [ -z "$dll" ]; then
  dotnet build -c Release src/Vimbledrop -v q -nologo >/dev/null
  dll=src/Vimbledrop/bin/Release/net10.0/Vimbledrop.dll
fi
for round in $(seq 1 "$rounds"); do
  for mode in embedded offline; do
    d=$(mktemp -d)
    extra=(); [ "$mode" = offline ] && extra=(--offline)
    start=$(date +%s%N)
    out=$(dotnet "$dll" --headless --frames 1 --stats --data-dir "$d" "${extra[@]}" 2>&1)
    end=$(date +%s%N)
    ff=$(echo "$out" | grep -o '"first_frame_ms":[0-9.]*' | cut -d: -f2)
    echo "$round $mode whole_ms=$(( (end - start) / 1000000 )) first_frame_ms=$ff"
    rm -rf "$d"
  done
done
