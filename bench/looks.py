#!/usr/bin/env python3
"""How different the maps look: for race captures (PNG) counts the distinct colours of the race
view (below the heads-up bar) and groups the maps whose colour histograms (8 levels a channel,
half the L1 distance) are within 0.25 of each other into one look.

    bench/looks.py DIR/map01.png DIR/map02.png ...     (needs ImageMagick's convert)
"""
import subprocess, sys

TOP = 100  # the heads-up bar at 540x960

def pixels(path):
    w, h = map(int, subprocess.check_output(["identify", "-format", "%w %h", path]).split())
    top = TOP * h // 960
    raw = subprocess.check_output(["convert", path, "-crop", f"{w}x{h - top}+0+{top}", "+repage", "-depth", "8", "rgb:-"])
    return [raw[i:i + 3] for i in range(0, len(raw), 3)]

def histogram(px):
    bins = {}
    for p in px:
        k = (p[0] >> 5, p[1] >> 5, p[2] >> 5)
        bins[k] = bins.get(k, 0) + 1
    n = len(px)
    return {k: v / n for k, v in bins.items()}

def distance(a, b):
    return 0.5 * sum(abs(a.get(k, 0) - b.get(k, 0)) for k in set(a) | set(b))

files = sys.argv[1:]
hists, counts = [], []
for f in files:
    px = pixels(f)
    counts.append(len(set(px)))
    hists.append(histogram(px))
# One look per group of maps joined by distances under 0.25.
group = list(range(len(files)))
def find(i):
    while group[i] != i: i = group[i]
    return i
for i in range(len(files)):
    for j in range(i + 1, len(files)):
        if distance(hists[i], hists[j]) < 0.25: group[find(i)] = find(j)
looks = len({find(i) for i in range(len(files))})
for f, c in zip(files, counts): print(f"{f}: {c} colours")
s = sorted(counts)
print(f"median colours {s[len(s) // 2] if len(s) % 2 else (s[len(s) // 2 - 1] + s[len(s) // 2]) / 2}, looks {looks} of {len(files)} maps")
