#!/usr/bin/env bash
# The player archives: builds all three with the release command, then proves the Linux one is complete by
# unpacking it in a fresh folder outside the repository and running it there, on a fresh home and cache folder,
# under Xvfb: 120 frames, one screenshot, no art cache in the home folder, and a clear exit without a display.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet run --project tools/release -- --out "$work/dist"
ls -l "$work/dist"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
archive="$work/dist/Tinkerfall-$version-linux-x64.tar.gz"
mkdir "$work/unpacked"
tar -xzf "$archive" -C "$work/unpacked"
game="$work/unpacked/Tinkerfall-$version-linux-x64"
cd "$game"
export TINKERFALL_HOME="$work/home" TINKERFALL_CACHE="$work/cache"
unset TINKERFALL_CONTENT

test "$(./tinkerfall --version)" = "tinkerfall $version"
xvfb-run -a -s "-screen 0 1280x720x24" ./tinkerfall --frames 120
echo "archive check: the unpacked game ran 120 frames"
xvfb-run -a -s "-screen 0 1280x720x24" ./tinkerfall shot --scene 2_3 --frames 90 --out "$work/shot.png"
if [ "$(head -c 8 "$work/shot.png" | od -An -tx1 | tr -d ' \n')" != "89504e470d0a1a0a" ]; then
  echo "archive check: the screenshot is missing or not a PNG" >&2
  exit 1
fi
echo "archive check: the unpacked game drew 2_3 to a PNG"
if [ -e "$TINKERFALL_HOME/cache" ]; then
  echo "archive check: the home folder has a cache folder" >&2
  exit 1
fi
home_bytes="$(du -sb "$TINKERFALL_HOME" | cut -f1)"
echo "archive check: the home folder holds $home_bytes bytes after two runs"
if [ "$home_bytes" -gt 102400 ]; then
  echo "archive check: the home folder holds more than 100 KB" >&2
  exit 1
fi

set +e
message="$(env -u DISPLAY -u WAYLAND_DISPLAY ./tinkerfall --frames 5 2>&1)"
code=$?
set -e
if [ "$code" -ne 1 ] || [ "$message" != "tinkerfall: no display found: set DISPLAY or run under a desktop session" ]; then
  echo "archive check: without a display the game exited $code with: $message" >&2
  exit 1
fi
echo "archive check: without a display the game exits 1 with one line"
