#!/usr/bin/env bash
# Builds Swerve's release packages from this checkout, in one command:
#   tools/package.sh   -> out/packages/swerve_VERSION_amd64.deb, swerve-VERSION-linux-x64.tar.gz
#                         and swerve-VERSION-win-x64.zip
# The Linux program is the native ahead-of-time build (dotnet publish with the project's release
# settings: only this platform's native libraries, no language folders). The Windows program is a
# self-contained ReadyToRun build made here (native AOT cannot build for another system): a GUI
# program with the icon and version resources. Needs the .NET SDK, clang and zlib1g-dev (the
# native build), dpkg-dev (the package and its dependencies) and binutils (strip); the zip is written
# by tools/PackTool.
# OUT=folder puts everything there instead of out/.
# The packages are reproducible: two checkouts of one commit give the same bytes (every time in
# them is the last commit's, SOURCE_DATE_EPOCH; members sorted, owned by root).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
rid=linux-x64
arch=amd64
out=${OUT:-"$root/out"}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
case "$version" in *[!0-9A-Za-z.+~-]*) echo "package: odd version '$version'" >&2; exit 1;; esac
changelog=$(sed -n '1s/^swerve (\([^)]*\)).*/\1/p' tools/packaging/changelog)
[ "$changelog" = "$version" ] || { echo "package: tools/packaging/changelog starts with $changelog, not $version: add this version's entry" >&2; exit 1; }
SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
export SOURCE_DATE_EPOCH
date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)
export TZ=UTC LC_ALL=C.UTF-8
umask 022
build=(-nologo -v q -p:WarningLevel=4 -p:ContinuousIntegrationBuild=true -p:Deterministic=true)

publish="$out/publish/$rid"
winpublish="$out/publish/win-x64"
stage="$out/stage"
packages="$out/packages"
rm -rf "$publish" "$winpublish" "$stage"
mkdir -p "$packages"

echo "package: native build of Swerve $version for $rid"
dotnet publish src/Swerve/Swerve.csproj -c Release -r "$rid" -o "$publish" "${build[@]}" \
  | tee "$out/publish.log" | grep -E 'warning|error' && { echo "package: the native build has warnings or errors (above)" >&2; exit 1; } || true
[ -x "$publish/Swerve" ] || { echo "package: no native program in $publish" >&2; exit 1; }

# The installed tree, the same in the .deb (under /usr) and in the archive (under ~/.local).
tree="$stage/tree"
lib="$tree/lib/swerve"
mkdir -p "$lib" "$tree/share/applications" "$tree/share/metainfo" "$tree/share/doc/swerve" "$tree/share/man/man6"
cp "$publish/Swerve" "$lib/"
cp "$publish"/*.so "$lib/"
strip --strip-unneeded "$lib"/*.so
chmod 0644 "$lib"/*.so
cp -R "$publish/assets" "$lib/assets"
cp LICENSE "$lib/LICENSE"
chmod 0755 "$lib/Swerve"
cp tools/packaging/org.swerve.Swerve.desktop "$tree/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" tools/packaging/org.swerve.Swerve.metainfo.xml > "$tree/share/metainfo/org.swerve.Swerve.metainfo.xml"
for png in assets/icons/swerve-*.png; do
  size=${png##*/swerve-}; size=${size%.png}
  mkdir -p "$tree/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$tree/share/icons/hicolor/${size}x${size}/apps/swerve.png"
done
{ echo "Swerve $version"; echo; cat LICENSE; echo; echo "----- assets/fonts (DejaVu Sans) -----"; cat assets/fonts/LICENSE-DejaVu.txt; } > "$tree/share/doc/swerve/copyright"
# The manual page, written by the program from its own options (the same list as --help).
SWERVE_MANUAL_DATE=$date "$publish/Swerve" --manual-page > "$tree/share/man/man6/swerve.6"
gzip -9n "$tree/share/man/man6/swerve.6"
gzip -9nc tools/packaging/changelog > "$tree/share/doc/swerve/changelog.gz"
find "$tree" -type d -exec chmod 0755 {} +
find "$tree" -type f ! -perm -u+x -exec chmod 0644 {} +

# Every file and folder gets the last commit's time, so the packages come out the same each time.
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }
# A tar of FOLDER's NAME, reproducible: sorted, root-owned, the commit's time, no extra headers.
tarball() {
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --clamp-mtime --format=gnu \
    -cf - "$2" | gzip -9n > "$3"
}

# --- The Debian package ---
deb="$stage/deb"
mkdir -p "$deb/DEBIAN" "$deb/usr/games" "$deb/usr/share/lintian/overrides"
cp -a "$tree/." "$deb/usr/"
ln -s ../lib/swerve/Swerve "$deb/usr/games/swerve"
# Debian's own copy of the font instead of a second one: the package depends on fonts-dejavu-core.
for font in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  ln -sf "../../../../share/fonts/truetype/dejavu/$font" "$deb/usr/lib/swerve/assets/fonts/$font"
done
cp tools/packaging/lintian-overrides "$deb/usr/share/lintian/overrides/swerve"
chmod 0644 "$deb/usr/share/lintian/overrides/swerve"
# Libraries the program links to (found by dpkg-shlibdeps), and those the window and sound open
# at run time (GLFW and miniaudio load them with dlopen, so no tool can see them: the X11 ones,
# GL, and PulseAudio and ALSA, which the sound tries in turn), ICU for the culture's date and
# number forms, and the font.
mkdir -p "$stage/shlibs/debian"
echo "Source: swerve" > "$stage/shlibs/debian/control"
linked=$(cd "$stage/shlibs" && dpkg-shlibdeps -O -e"$deb/usr/lib/swerve/Swerve" -e"$deb/usr/lib/swerve/libraylib.so" -e"$deb/usr/lib/swerve/libe_sqlite3.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
depends="${linked:-libc6}, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libpulse0, libasound2 | libasound2t64, libicu72 | libicu74 | libicu76, fonts-dejavu-core"
size=$(du -sk --apparent-size "$deb/usr" | cut -f1)
cat > "$deb/DEBIAN/control" <<CONTROL
Package: swerve
Version: $version
Architecture: $arch
Maintainer: The Swerve developers <swerve@example.com>
Installed-Size: $size
Depends: $depends
Recommends: libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://example.com/swerve
Description: 3D arcade driving game
 The car drives itself down a straight track; you steer left and right to
 dodge animated obstacles and stay off the bounds, collect coins and stars,
 survive a crash with a shield, and win maps to unlock the next.
 Mouse, keyboard and gamepad; ten maps and eight cars.
CONTROL
(cd "$deb" && find usr -type f | sort | xargs md5sum) > "$deb/DEBIAN/md5sums"
chmod 0644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
stamp "$deb"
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
stamp "$arc"
tarfile="$packages/$name.tar.gz"
tarball "$stage" "$name" "$tarfile"
echo "package: $tarfile"

# --- The Windows zip ---
echo "package: ReadyToRun build of Swerve $version for win-x64"
dotnet publish src/Swerve/Swerve.csproj -c Release -r win-x64 --self-contained -p:PublishAot=false -p:PublishReadyToRun=true \
  -p:DebugType=none -o "$winpublish" "${build[@]}" \
  | tee "$out/publish-win.log" | grep -E 'warning|error' && { echo "package: the Windows build has warnings or errors (above)" >&2; exit 1; } || true
[ -f "$winpublish/Swerve.exe" ] || { echo "package: no Swerve.exe in $winpublish" >&2; exit 1; }
win="$stage/swerve-$version-win-x64"
mkdir -p "$win"
cp -R "$winpublish/." "$win/"
rm -f "$win"/*.pdb
cp LICENSE "$win/LICENSE.txt"
zipfile="$packages/swerve-$version-win-x64.zip"
rm -f "$zipfile"
dotnet run --project tools/PackTool -c Release -v q -- zip "$zipfile" "$win" "swerve-$version-win-x64"
echo "package: $zipfile"
