#!/usr/bin/env bash
# Builds Swerve's release packages from this checkout, in one command:
#   tools/package.sh            -> out/packages/swerve_VERSION_amd64.deb and swerve-VERSION-linux-x64.tar.gz
# The program is the native ahead-of-time build (dotnet publish with the project's release
# settings: only this platform's native libraries, no language folders). Needs the .NET SDK,
# clang and zlib1g-dev (the native build) and dpkg-dev (the package and its dependencies).
# OUT=folder puts everything there instead of out/.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
rid=linux-x64
arch=amd64
out=${OUT:-"$root/out"}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
case "$version" in *[!0-9A-Za-z.+~-]*) echo "package: odd version '$version'" >&2; exit 1;; esac
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)

publish="$out/publish/$rid"
stage="$out/stage"
packages="$out/packages"
rm -rf "$publish" "$stage"
mkdir -p "$packages"

echo "package: native build of Swerve $version for $rid"
dotnet publish src/Swerve/Swerve.csproj -c Release -r "$rid" -o "$publish" -nologo -v q -p:WarningLevel=4 \
  | tee "$out/publish.log" | grep -E 'warning|error' && { echo "package: the native build has warnings or errors (above)" >&2; exit 1; } || true
[ -x "$publish/Swerve" ] || { echo "package: no native program in $publish" >&2; exit 1; }

# The installed tree, the same in the .deb (under /usr) and in the archive (under ~/.local).
tree="$stage/tree"
lib="$tree/lib/swerve"
mkdir -p "$lib" "$tree/bin" "$tree/share/applications" "$tree/share/metainfo" "$tree/share/doc/swerve"
cp "$publish/Swerve" "$lib/"
cp "$publish"/*.so "$lib/"
cp -R "$publish/assets" "$lib/assets"
cp LICENSE "$lib/LICENSE"
chmod 0755 "$lib/Swerve" "$lib"/*.so
ln -s ../lib/swerve/Swerve "$tree/bin/swerve"
cp tools/packaging/swerve.desktop "$tree/share/applications/swerve.desktop"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" tools/packaging/org.swerve.Swerve.metainfo.xml > "$tree/share/metainfo/org.swerve.Swerve.metainfo.xml"
for png in assets/icons/swerve-*.png; do
  size=${png##*/swerve-}; size=${size%.png}
  mkdir -p "$tree/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$tree/share/icons/hicolor/${size}x${size}/apps/swerve.png"
done
{ echo "Swerve $version"; echo; cat LICENSE; echo; echo "----- assets/fonts (DejaVu Sans) -----"; cat assets/fonts/LICENSE-DejaVu.txt; } > "$tree/share/doc/swerve/copyright"
find "$tree" -type d -exec chmod 0755 {} +
find "$tree" -type f ! -perm -u+x -exec chmod 0644 {} +

# --- The Debian package ---
deb="$stage/deb"
mkdir -p "$deb/DEBIAN" "$deb/usr"
cp -a "$tree/." "$deb/usr/"
# Libraries the program links to (found by dpkg-shlibdeps), and those the window and sound open
# at run time (GLFW and miniaudio load them with dlopen, so no tool can see them), and ICU for
# the culture's date and number forms.
mkdir -p "$stage/shlibs/debian"
echo "Source: swerve" > "$stage/shlibs/debian/control"
linked=$(cd "$stage/shlibs" && dpkg-shlibdeps -O -e"$deb/usr/lib/swerve/Swerve" -e"$deb/usr/lib/swerve/libraylib.so" -e"$deb/usr/lib/swerve/libe_sqlite3.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
depends="${linked:-libc6}, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libicu72 | libicu74 | libicu76"
size=$(du -sk "$deb/usr" | cut -f1)
cat > "$deb/DEBIAN/control" <<CONTROL
Package: swerve
Version: $version
Architecture: $arch
Maintainer: The Swerve developers <swerve@localhost>
Installed-Size: $size
Depends: $depends
Recommends: libgl1-mesa-dri, libasound2 | libasound2t64
Section: games
Priority: optional
Homepage: https://localhost/swerve
Description: 3D arcade driving game
 The car drives itself down a straight track; you steer left and right to
 dodge animated obstacles and stay off the bounds, collect coins and stars,
 survive a crash with a shield, and win maps to unlock the next.
 Mouse, keyboard and gamepad; ten maps and eight cars.
CONTROL
debfile="$packages/swerve_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >/dev/null
echo "package: $debfile"

# --- The archive for ~/.local ---
name="swerve-$version-$rid"
arc="$stage/$name"
mkdir -p "$arc"
cp -a "$tree/lib" "$tree/share" "$arc/"
cp tools/packaging/install.sh "$arc/install.sh"
cp LICENSE "$arc/LICENSE"
chmod 0755 "$arc/install.sh"
tarfile="$packages/$name.tar.gz"
tar -C "$stage" --owner=0 --group=0 -czf "$tarfile" "$name"
echo "package: $tarfile"
