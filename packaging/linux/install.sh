#!/bin/sh
# Installs Wrenchwell for this user (or under PREFIX): the program, its launcher entry, icons and metadata.
#   ./install.sh            installs into ~/.local
#   PREFIX=/usr/local ./install.sh
#   ./install.sh --uninstall
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
prefix="${PREFIX:-$HOME/.local}"
id=io.wrenchwell.Wrenchwell
if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$prefix/lib/wrenchwell"
    rm -f "$prefix/bin/wrenchwell" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
    rm -f "$prefix"/share/icons/hicolor/*/apps/$id.png
    echo "Wrenchwell removed from $prefix (your saves stay in ~/.local/share/Wrenchwell)."
    exit 0
fi
mkdir -p "$prefix/lib/wrenchwell" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"
cp -R "$here/wrenchwell" "$here/Content" "$here/LICENSE" "$here/THIRD-PARTY-NOTICES" "$prefix/lib/wrenchwell/"
ln -sf "$prefix/lib/wrenchwell/wrenchwell" "$prefix/bin/wrenchwell"
cp "$here/share/applications/$id.desktop" "$prefix/share/applications/"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
cp -R "$here/share/icons" "$prefix/share/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Wrenchwell installed in $prefix; start it from the menu or with: wrenchwell"
