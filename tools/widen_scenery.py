#!/usr/bin/env python3
"""Widens the battle scenery: the foreground's long bands are stretched to the new field width and its
small decorations are repeated into the new ends; the middleground's hills and trees are spread out.
Usage: tools/widen_scenery.py HALF_WIDTH  (run from the repository root; rewrites content/Levels/Scenery)."""
import json, sys, copy

half = float(sys.argv[1])
root = "content/Levels/Scenery/"

def size_of(ch):
    for c in ch.get("components", []):
        s = c.get("fields", {}).get("Size")
        if s: return s
    return None

fg = json.load(open(root + "Foreground.json"))
xs = [ch["position"][0] for ch in fg["children"] if (size_of(ch) or [0])[0] <= 10]
lo, hi = min(xs), max(xs)
shift = (half - hi) if half > hi else 0
out = []
for ch in fg["children"]:
    s = size_of(ch)
    if s and s[0] > 10:
        s[0] = round(2 * half, 3)
        out.append(ch)
        continue
    out.append(ch)
    x = ch["position"][0]
    for d in (-shift, shift):
        nx = x + d
        if (nx < lo and nx >= -half) or (nx > hi and nx <= half):
            c2 = copy.deepcopy(ch)
            c2["position"][0] = round(nx, 3)
            c2["name"] = ch["name"] + (" L" if d < 0 else " R")
            out.append(c2)
fg["children"] = out
json.dump(fg, open(root + "Foreground.json", "w"), indent=1)

mg = json.load(open(root + "Middleground.json"))
mxs = [ch["position"][0] for ch in mg["children"]]
k = (half * 0.62) / max(abs(min(mxs)), abs(max(mxs)))
if k > 1:
    for ch in mg["children"]:
        ch["position"][0] = round(ch["position"][0] * k, 3)
    json.dump(mg, open(root + "Middleground.json", "w"), indent=1)
print(f"foreground: {len(out)} pieces over ±{half}; middleground spread ×{k:.2f}")
