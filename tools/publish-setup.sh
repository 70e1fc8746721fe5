#!/usr/bin/env sh
# What the NativeAOT release build needs from the system: a C toolchain to link (clang) and zlib.
# `dotnet publish src/Vimbledrop -c Release -r linux-x64` runs after this (see the README).
set -eu
if command -v clang >/dev/null && [ -e /usr/include/zlib.h ]; then exit 0; fi
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
$SUDO apt-get update -qq
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq clang zlib1g-dev >/dev/null
