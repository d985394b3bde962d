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
python3 -m zipfile -e "$zip" .
exe=$(ls "$PWD"/swerve-*-win-x64/Swerve.exe)
export WINEPREFIX="$PWD/wine" WINEDEBUG=-all
trap '"$wineserver" -k 2>/dev/null || true' EXIT
cp "$repo/tests/Swerve.Window.Tests/Scripts/map01-win.txt" race.txt

# A GUI program (no console window beside the game) with the icon and the version in its resources.
python3 - "$exe" "$version" <<'PE'
import struct, sys
d = open(sys.argv[1], "rb").read()
pe = struct.unpack_from("<I", d, 0x3C)[0]
opt = pe + 24
subsystem = struct.unpack_from("<H", d, opt + 68)[0]
if subsystem != 2: sys.exit(f"windows: Swerve.exe is not a GUI program (subsystem {subsystem})")
sections = [struct.unpack_from("<IIII", d, opt + struct.unpack_from("<H", d, pe + 20)[0] + 40 * i + 8)
            for i in range(struct.unpack_from("<H", d, pe + 6)[0])]
rva = struct.unpack_from("<I", d, opt + 112 + 16)[0]
base = next(rva - va + raw for size, va, _, raw in sections if va <= rva < va + size)
named, ids = struct.unpack_from("<HH", d, base + 12)
types = {struct.unpack_from("<I", d, base + 16 + 8 * i)[0] for i in range(named + ids)}
if not {3, 14, 16} <= types: sys.exit(f"windows: Swerve.exe lacks its icon or version resources (types {sorted(types)})")
if sys.argv[2].encode("utf-16-le") not in d: sys.exit(f"windows: Swerve.exe's version resource does not say {sys.argv[2]}")
PE
echo "windows: Swerve.exe is a GUI program with its icon and version $version"

said=$("$wine" "$exe" --version 2>/dev/null | tr -d '\r')
[ "$said" = "$version" ] || { echo "windows: Swerve.exe --version said '$said', not $version" >&2; exit 1; }
echo "windows: Swerve.exe --version: $said"

"$wine" "$exe" --headless --seed 7 --input race.txt --frames 1420 --store headless/store.db > headless.log 2>&1 \
  || { cat headless.log; echo "windows: the headless race ended with $?" >&2; exit 1; }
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
