#!/usr/bin/python3
"""Builds assets/fonts/ui-font.ttf: face 0 of WenQuanYi Micro Hei, cut down to the glyphs the game shows.

The glyph set is printable ASCII, Latin-1 and Latin Extended-A (accented names and the player's own
folder paths), common CJK punctuation, the characters of texts on their way (COMING), and every
non-ASCII character found in the designer tables (assets/tables) and in the game's sources (src/).
The characters kept are written to assets/fonts/ui-font.codepoints.txt, which the desktop host hands
to the font loader; characters the source font lacks go to ui-font.missing.txt. A test fails when a
table or source uses a character the font does not have, so run this again whenever texts change:

    apt-get install fonts-wqy-microhei python3-fonttools
    /usr/bin/python3 tools/fonts/build_font.py   (Debian's python, where python3-fonttools lives)
"""
import os
import sys

from fontTools.ttLib import TTCollection
from fontTools import subset

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
OUT_FONT = os.path.join(ROOT, "assets", "fonts", "ui-font.ttf")
OUT_CODES = os.path.join(ROOT, "assets", "fonts", "ui-font.codepoints.txt")
OUT_MISSING = os.path.join(ROOT, "assets", "fonts", "ui-font.missing.txt")
EXTRA = "，。！？：；、“”‘’（）《》【】…—·～％＋－×÷￥→←↑↓★☆●○■□▲△◆◇✓✔✕✖"
# texts being written now whose characters are not in the tables yet
COMING = "拽死"
LATIN = range(0xA0, 0x180)  # Latin-1 Supplement and Latin Extended-A


def wanted_codepoints():
    cps = set(range(0x20, 0x7F))
    cps.update(ord(c) for c in EXTRA + COMING)
    cps.update(cp for cp in LATIN if chr(cp).isprintable() or cp == 0xA0)
    for folder, exts in ((os.path.join(ROOT, "assets", "tables"), (".txt", ".json", ".csv")),
                         (os.path.join(ROOT, "assets"), (".json",)),
                         (os.path.join(ROOT, "src"), (".cs",))):
        for dirpath, _, files in os.walk(folder):
            if "/bin" in dirpath or "/obj" in dirpath:
                continue
            for name in files:
                if not name.endswith(exts):
                    continue
                with open(os.path.join(dirpath, name), encoding="utf-8", errors="ignore") as f:
                    for ch in f.read():
                        o = ord(ch)
                        if o >= 0x80 and not (0xD800 <= o <= 0xDFFF) and ch.isprintable():
                            cps.add(o)
    return cps


def main():
    if not os.path.exists(SOURCE):
        sys.exit(f"missing {SOURCE}: apt-get install fonts-wqy-microhei")
    font = TTCollection(SOURCE).fonts[0]
    cmap = font.getBestCmap()
    wanted = wanted_codepoints()
    kept = sorted(cp for cp in wanted if cp in cmap)
    missing = sorted(cp for cp in wanted if cp not in cmap)
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=kept)
    sub.subset(font)
    os.makedirs(os.path.dirname(OUT_FONT), exist_ok=True)
    font.save(OUT_FONT)
    with open(OUT_CODES, "w", encoding="utf-8") as f:
        f.write("".join(chr(cp) for cp in kept))
        f.write("\n")
    print(f"{len(kept)} glyphs -> {os.path.relpath(OUT_FONT, ROOT)} ({os.path.getsize(OUT_FONT)} bytes)")
    with open(OUT_MISSING, "w", encoding="utf-8") as f:
        f.write("".join(chr(cp) for cp in missing))
        f.write("\n")
    if missing:
        print("not in the font: " + " ".join(f"U+{cp:04X}" for cp in missing))


if __name__ == "__main__":
    main()
