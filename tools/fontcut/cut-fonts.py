#!/usr/bin/python3
"""Cuts the fallback fonts of the game's texts: Noto Sans for the letters Quicksand lacks (Greek, Cyrillic,
the rarer Latin ones), and Noto Sans CJK for Chinese, Japanese and Korean, each down to the characters the
text tables in scenes/texts/ use, so the download stays small. Run it after changing a table:

    /usr/bin/python3 tools/fontcut/cut-fonts.py

It reads the fonts Debian ships (fonts-noto-core, fonts-noto-cjk), cuts them with fonttools' pyftsubset,
gives the CJK cuts TrueType outlines (the game's glyph code reads those), and writes them with their
licence into scenes/fonts/.
"""
import json
import os
import shutil
import subprocess
import sys
import tempfile

from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SCENES = os.path.join(ROOT, "scenes")
FONTS = os.path.join(SCENES, "fonts")
NOTO = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"
NOTO_LICENCE = "/usr/share/doc/fonts-noto-core/copyright"
CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
CJK_LICENCE = "/usr/share/doc/fonts-noto-cjk/copyright"
# Faces of the CJK collection: Japanese texts take the Japanese forms, every other text the Simplified Chinese ones.
CJK_FACES = {"jp": 0, "sc": 2}


def table_characters():
    by_language = {}
    folder = os.path.join(SCENES, "texts")
    for name in sorted(os.listdir(folder)):
        if name.endswith(".json"):
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                texts = json.load(f)
            by_language[name[:-5]] = {ord(c) for text in texts.values() for c in text if c >= " "}
    return by_language


def covers(path, number=None):
    font = TTFont(path, fontNumber=number) if number is not None else TTFont(path)
    return set(font.getBestCmap())


def subset(path, characters, out, number=None):
    args = ["pyftsubset", path, "--unicodes=" + ",".join(f"U+{c:04X}" for c in sorted(characters)),
            "--output-file=" + out, "--layout-features=kern", "--no-hinting", "--desubroutinize",
            "--name-IDs=0,1,2,3,4,5,6,13,14", "--notdef-outline"]
    if number is not None:
        args.append(f"--font-number={number}")
    subprocess.run(args, check=True)


def to_truetype(path):
    """Gives a cut CFF font quadratic TrueType outlines, drawn within a unit of the cubic ones."""
    font = TTFont(path)
    if "glyf" in font:
        return
    order = font.getGlyphOrder()
    glyphs = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyphs)
        glyphs[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements", "maxComponentDepth"):
        setattr(maxp, field, 1 if field == "maxZones" else 0)
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    font.sfntVersion = "\x00\x01\x00\x00"
    font.save(path)


def main():
    quicksand = covers(os.path.join(FONTS, "Quicksand-Bold.ttf"))
    by_language = table_characters()
    everything = set().union(*by_language.values())
    lacking = everything - quicksand
    noto = covers(NOTO)
    latin_greek_cyrillic = {c for c in lacking if c in noto and c < 0x2E80}
    rest = lacking - latin_greek_cyrillic
    japanese = rest & by_language.get("ja", set())
    chinese = rest - japanese | (rest & set().union(*(v for k, v in by_language.items() if k != "ja")))
    cuts = [("NotoSans-Bold.cut.ttf", NOTO, None, latin_greek_cyrillic, NOTO_LICENCE, "NotoSans-OFL.txt"),
            ("NotoSansCJKsc-Bold.cut.ttf", CJK, CJK_FACES["sc"], chinese, CJK_LICENCE, "NotoSansCJK-OFL.txt"),
            ("NotoSansCJKjp-Bold.cut.ttf", CJK, CJK_FACES["jp"], japanese, CJK_LICENCE, "NotoSansCJK-OFL.txt")]
    for out, source, number, characters, licence, licence_name in cuts:
        missing = characters - covers(source, number)
        if missing:
            sys.exit(f"{os.path.basename(source)} has no glyph for {''.join(map(chr, sorted(missing)))}")
        target = os.path.join(FONTS, out)
        with tempfile.TemporaryDirectory() as scratch:
            cut = os.path.join(scratch, out)
            subset(source, characters, cut, number)
            to_truetype(cut)
            shutil.copyfile(cut, target)
        shutil.copyfile(licence, os.path.join(FONTS, licence_name))
        print(f"{out}: {len(characters)} characters, {os.path.getsize(target) // 1024} KB")


if __name__ == "__main__":
    main()
