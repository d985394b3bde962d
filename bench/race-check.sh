#!/usr/bin/env bash
# A seeded, scripted race of a fresh install on Map-10, twice: through the game's own headless
# run (--dump-store afterwards) and through the benchmark's trace (a fingerprint of every object's
# placement in every frame). Changes that must not change the game leave both outputs the same:
#   bench/race-check.sh > before.txt; (change); bench/race-check.sh > after.txt; diff before.txt after.txt
set -euo pipefail
cd "$(dirname "$0")/.."
script=bench/scripts/map10-race.txt
frames=$(awk '$1=="wait"{n+=$2} END{print n+1}' "$script")
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
dotnet build -c Release src/Swerve -nologo -v q >/dev/null
dotnet build -c Release bench/Swerve.Bench -nologo -v q >/dev/null
exe=src/Swerve/bin/Release/net10.0/Swerve.dll
dotnet "$exe" --headless --scene Map-10 --seed 7 --input "$script" --frames "$frames" --store "$dir/store.db" >/dev/null
echo "== swerve --headless --scene Map-10 --seed 7 --input $script --frames $frames; --dump-store"
dotnet "$exe" --dump-store --store "$dir/store.db"
echo "== trace"
dotnet bench/Swerve.Bench/bin/Release/net10.0/Swerve.Bench.dll trace Map-10 "$script"
