#!/bin/sh
# Installs GermGuard from this folder for one user (default ~/.local) or system-wide
# (sudo ./install.sh /usr/local): the program, a menu entry, its icon and metainfo, and the
# replay file type (.ggreplay files open in the game).
# ./install.sh --remove [PREFIX] takes it away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
remove=0
[ "${1:-}" = --remove ] && { remove=1; shift; }
prefix=${1:-$HOME/.local}
app_id=org.germguard.GermGuard
lib="$prefix/lib/germguard"
if [ $remove = 1 ]; then
  rm -rf "$lib" "$prefix/bin/germguard" "$prefix/share/applications/$app_id.desktop" \
    "$prefix/share/metainfo/$app_id.metainfo.xml" "$prefix/share/germguard" "$prefix/share/mime/packages/$app_id.xml"
  command -v update-mime-database >/dev/null && update-mime-database "$prefix/share/mime" || true
  find "$prefix/share/icons/hicolor" -name "$app_id.png" -delete 2>/dev/null || true
  echo "GermGuard removed from $prefix"
  exit 0
fi
mkdir -p "$lib" "$prefix/bin" "$prefix/share"
cp "$here/GermGuard" "$here"/*.so "$lib/"
[ -d "$here/fonts" ] && cp -R "$here/fonts" "$lib/"
ln -sf "$lib/GermGuard" "$prefix/bin/germguard"
cp -R "$here/share/." "$prefix/share/"
# The menu entry starts the installed copy even when PREFIX/bin is not on the PATH; %f is the
# replay file a double click hands it.
sed -i "s#^Exec=.*#Exec=$lib/GermGuard %f#" "$prefix/share/applications/$app_id.desktop"
command -v update-mime-database >/dev/null && update-mime-database "$prefix/share/mime" || true
command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "GermGuard installed in $prefix (run: $prefix/bin/germguard)"
