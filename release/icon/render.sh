#!/usr/bin/env bash
# Renders the icon drawing (wingstep.svg) into the files the game ships: a 256x256 PNG (the window's icon and the
# Linux desktop entry's) and a Windows .ico holding that PNG. Run it after changing the drawing, and commit the
# results; the builds use the rendered files, so they need no renderer. Needs Debian's chromium.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
assets=$here/../../src/Wingstep.Desktop/Assets
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Chromium will not start as root with its sandbox on.
sandbox=()
if [[ $EUID -eq 0 ]]; then sandbox=(--no-sandbox); fi
chromium --headless --disable-gpu --no-first-run --disable-background-networking --disable-component-update \
  --disable-sync --user-data-dir="$work/profile" --hide-scrollbars --default-background-color=00000000 \
  --window-size=256,256 --screenshot="$assets/wingstep.png" "${sandbox[@]}" \
  "file://$here/wingstep.svg" 2>/dev/null
# An .ico of one 256x256 image stored as PNG: the 6-byte header, one 16-byte entry, then the PNG itself.
le32() { printf "\\x$(printf %02x $(($1 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 24 & 255)))"; }
size=$(stat -c %s "$assets/wingstep.png")
{
  printf '\x00\x00\x01\x00\x01\x00'
  printf '\x00\x00\x00\x00\x01\x00\x20\x00'
  le32 "$size"
  le32 22
  cat "$assets/wingstep.png"
} >"$assets/wingstep.ico"
echo "rendered $assets/wingstep.png and wingstep.ico"
