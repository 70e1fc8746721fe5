#!/usr/bin/env bash
# Runs the window backend checks under a virtual X display. Needs: xvfb (xvfb-run), xdotool,
# the window libraries (see README.md beside this file); fonts-nanum for the Korean checks.
# Exits non-zero when any check fails. Usage: tools/RaylibCheck/run.sh [out-dir]
set -u
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$root/out/raylib-check}"
mkdir -p "$out"

for tool in xvfb-run xdotool; do
  command -v "$tool" >/dev/null || { echo "raylib-check: $tool is missing (apt-get install -y xvfb xauth xdotool)"; exit 2; }
done

dotnet build "$here/RaylibCheck.csproj" -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 2; }
dll="$here/bin/Release/net10.0/RaylibCheck.dll"
xvfb=(xvfb-run -a -s "-screen 0 1280x1024x24")

# A null ALSA device makes the audio paths run for real on a machine without sound.
alsa="$out/asound-null.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$alsa"

passed=0 failed=0
step() {
  local name="$1"; shift
  if "$@" >"$out/$name.log" 2>&1; then passed=$((passed + 1)); echo "ok   $name";
  else failed=$((failed + 1)); echo "FAIL $name (log: $out/$name.log)"; grep -E '^FAIL' "$out/$name.log" | sed 's/^/     /'; fi
}

step probe "${xvfb[@]}" dotnet "$dll" probe "$out"
step showcase "${xvfb[@]}" dotnet "$dll" showcase "$out"
step input timeout 120 "${xvfb[@]}" dotnet "$dll" input
step audio-no-device env ALSA_CONFIG_PATH=/nonexistent dotnet "$dll" audio
step audio-null-device env ALSA_CONFIG_PATH="$alsa" dotnet "$dll" audio --expect-ready
step bench "${xvfb[@]}" dotnet "$dll" bench trilinear --frames 120
grep -h '^bench' "$out/bench.log" || true
echo "raylib-check: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
