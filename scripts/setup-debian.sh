#!/usr/bin/env bash
# Installs what the tests need on a Debian machine when it is missing: the virtual screen, the X
# client libraries the window needs, ffmpeg for the video tests and the example pack, the font the art tool draws with, the tools the package test checks a package with as a desktop and a store would (desktop-file-validate, gio, xprop, wrestool, exiftool, icns2png),
# and a window manager, its remote controls and a sound server for the tests of closing, minimising and sound, and clang, which links
# the NativeAOT build of the Linux package. Needs root; does nothing when
# everything is there.
set -euo pipefail

wanted=(xvfb xauth libx11-6 libx11-xcb1 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxrender1 libxxf86vm1 libxtst6 ffmpeg fonts-dejavu-core desktop-file-utils libglib2.0-bin x11-utils icoutils libimage-exiftool-perl icnsutils zip openbox wmctrl xdotool pulseaudio pulseaudio-utils clang)
missing=()
for p in "${wanted[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
    echo "setup: please install ${missing[*]} (no apt-get here)" >&2
    exit 1
fi
if [ "$(id -u)" -ne 0 ]; then
    echo "setup: missing ${missing[*]}; run as root (or install them) first" >&2
    exit 1
fi
echo "setup: installing ${missing[*]}"
apt-get update -qq
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
