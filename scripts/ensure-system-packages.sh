#!/usr/bin/env bash
# Installs the Debian packages the window and its end-to-end tests need when they are missing:
# Xvfb for a display, xdotool for real mouse and keyboard events, Mesa for OpenGL, ImageMagick for screenshots,
# fonts for real text, the ALSA library for a sound device; and the peers the offer codes are checked against:
# openssl (the codes' cipher), zbar-tools and qrencode (other programs' QR readers and writers);
# the sqlite3 shell that reads the map's offline files back; tesseract, which reads the organisers' event picture as a
# person would; GDAL's ogr2ogr, which turns an OpenStreetMap extract into the GeoJSON a city is read from.
set -u
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -d /usr/share/fonts/truetype/dejavu ] || need+=(fonts-dejavu-core)
command -v import >/dev/null 2>&1 || need+=(imagemagick)
command -v openssl >/dev/null 2>&1 || need+=(openssl)
command -v zbarimg >/dev/null 2>&1 || need+=(zbar-tools)
command -v qrencode >/dev/null 2>&1 || need+=(qrencode)
command -v pdftoppm >/dev/null 2>&1 || need+=(poppler-utils)
command -v tesseract >/dev/null 2>&1 || need+=(tesseract-ocr tesseract-ocr-eng)
[ -e /usr/lib/x86_64-linux-gnu/libasound.so.2 ] || [ -e /usr/lib/aarch64-linux-gnu/libasound.so.2 ] || need+=(libasound2)
command -v sqlite3 >/dev/null 2>&1 || need+=(sqlite3)
command -v ogr2ogr >/dev/null 2>&1 || need+=(gdal-bin)
[ ${#need[@]} -eq 0 ] && exit 0
if [ "$(id -u)" != 0 ] && ! command -v sudo >/dev/null 2>&1; then
  echo "missing system packages (install them as root): ${need[*]}" >&2
  exit 0
fi
sudo=""; [ "$(id -u)" != 0 ] && sudo=sudo
echo "installing system packages: ${need[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
$sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
  || echo "could not install: ${need[*]}" >&2
exit 0
