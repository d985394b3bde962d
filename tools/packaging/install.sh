#!/bin/sh
# Installs Swerve for you alone, under ~/.local (no root needed):
#   ~/.local/lib/swerve/       the program, its libraries and its data
#   ~/.local/bin/swerve        the command
#   ~/.local/share/applications, ~/.local/share/icons, ~/.local/share/metainfo, ~/.local/share/man
# Run it from the unpacked archive: ./install.sh     Remove again: ./install.sh --uninstall
# PREFIX=/some/where ./install.sh installs under that folder instead of ~/.local.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-"$HOME/.local"}
# The command's link and the menu entry name the program by this path: make it absolute.
case $prefix in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
lib="$prefix/lib/swerve"
share="$prefix/share"

# The menu's and the icon theme's caches, refreshed after an install and after a removal, so the
# menu neither misses the game nor keeps an entry or icon that is gone.
refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
  if [ -d "$share/icons/hicolor" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
  fi
}

uninstall() {
  rm -rf "$lib"
  # swerve.desktop: the entry's name before it took the game's id.
  rm -f "$prefix/bin/swerve" "$share/applications/org.swerve.Swerve.desktop" "$share/applications/swerve.desktop" \
    "$share/metainfo/org.swerve.Swerve.metainfo.xml" "$share/man/man6/swerve.6.gz"
  for icon in "$share"/icons/hicolor/*/apps/swerve.png; do rm -f "$icon"; done
  refresh
  echo "Swerve removed from $prefix (your progress and settings stay in ~/.local/share/swerve and ~/.config/swerve)."
}

if [ "${1:-}" = "--uninstall" ]; then uninstall; exit 0; fi

mkdir -p "$lib" "$prefix/bin" "$share/applications" "$share/metainfo"
rm -rf "$lib"
cp -R "$here/lib/swerve" "$lib"
ln -sf "$lib/Swerve" "$prefix/bin/swerve"
# The desktop entry names the command by its full path (~/.local/bin is not on every PATH), quoted
# as desktop entries want it, so a home folder with a space, a quote, a "$" or a "%" in its name
# still starts the game: inside the quotes " ` $ \ take a backslash, which the file writes doubled,
# and % is written %%.
exec_path=$(printf '%s\n' "$lib/Swerve" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=swerve*) printf 'Exec="%s"%s\n' "$exec_path" "${line#Exec=swerve}" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/org.swerve.Swerve.desktop" > "$share/applications/org.swerve.Swerve.desktop"
rm -f "$share/applications/swerve.desktop"
cp "$here/share/metainfo/org.swerve.Swerve.metainfo.xml" "$share/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$dir/swerve.png" "$share/icons/hicolor/$size/apps/"
done
if [ -f "$here/share/man/man6/swerve.6.gz" ]; then
  mkdir -p "$share/man/man6"
  cp "$here/share/man/man6/swerve.6.gz" "$share/man/man6/"
fi
refresh
echo "Swerve installed in $lib; start it from your menu or with: $prefix/bin/swerve"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH)";; esac
