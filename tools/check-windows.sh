#!/usr/bin/env bash
# Plays the Windows zip's Swerve.exe under Wine (Debian's wine64) and checks it as CI does:
#   tools/check-windows.sh swerve-VERSION-win-x64.zip JIT-STORE.json WORK-FOLDER
# --version; the recorded winning race of Map-01 headless, whose store must equal JIT-STORE.json
# (the JIT build's --dump-store after the same race); and the race in a window under Xvfb,
# captured to WORK-FOLDER/race.png. Windows ends lines with CR LF: they are compared without CR.
set -euo pipefail
zip=$(realpath "$1"); jit=$(realpath "$2"); work=$3
repo=$(cd "$(dirname "$0")/.." && pwd)
wine=$(command -v wine64 || command -v wine || echo /usr/lib/wine/wine64)
wineserver=$(command -v wineserver || echo /usr/lib/wine/wineserver)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -1)
rm -rf "$work" && mkdir -p "$work" && cd "$work"
packtool=(dotnet run --project "$repo/tools/PackTool" -c Release -v q --)
"${packtool[@]}" unzip "$zip" .
exe=$(ls "$PWD"/swerve-*-win-x64/Swerve.exe)
export WINEPREFIX="$PWD/wine" WINEDEBUG=-all
trap '"$wineserver" -k 2>/dev/null || true' EXIT
cp "$repo/tests/Swerve.Window.Tests/Scripts/map01-win.txt" race.txt

# A GUI program (no console window beside the game) with the icon and the version in its resources.
"${packtool[@]}" check-exe "$exe" "$version"
echo "windows: Swerve.exe is a GUI program with its icon and version $version"

said=$("$wine" "$exe" --version 2>/dev/null | tr -d '\r')
[ "$said" = "$version" ] || { echo "windows: Swerve.exe --version said '$said', not $version" >&2; exit 1; }
echo "windows: Swerve.exe --version: $said"

"$wine" "$exe" --headless --seed 7 --input race.txt --frames 1420 --store headless/store.db > headless.log 2>&1 \
  || { rc=$?; cat headless.log >&2; echo "windows: the headless race ended with $rc" >&2; exit 1; }
"$wine" "$exe" --dump-store --store headless/store.db | tr -d '\r' > wine.json
grep -q '"Map-01": 1' wine.json || { cat wine.json; echo "windows: Swerve.exe did not win the recorded race" >&2; exit 1; }
diff -u "$jit" wine.json || { echo "windows: Swerve.exe under Wine and the JIT build left different stores" >&2; exit 1; }
echo "windows: the headless race won Map-01 with the same store as the JIT build"

# The window needs a Wine server that knows the virtual screen: the one the headless runs started
# has none.
"$wineserver" -k 2>/dev/null || true
"$wineserver" -w 2>/dev/null || true
xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" "$exe" --window 540x960 --seed 7 --input race.txt --frames 700 \
  --capture race.png --store window/store.db > window.log 2>&1 \
  || { cat window.log; echo "windows: Swerve.exe did not play in a window" >&2; exit 1; }
grep -q 'scene: Map-01' window.log && [ "$(stat -c %s race.png)" -gt 10000 ] \
  || { cat window.log; echo "windows: the window did not capture the race" >&2; exit 1; }
echo "windows: the race played in a window, captured in $PWD/race.png"
