#!/usr/bin/env python3
"""Builds the bundled UI font: a subset of Noto Sans CJK SC holding every
character the game can show.

Characters come from the text files under src/Game/Content, the string and
char literals of src/**/*.cs, tools/font/extra-chars.txt and a fixed base set.
The C# test FontCoverageTests gathers them the same way, so keep the two
scanners in step.
"""

import argparse
import os
import re
import sys
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
CONTENT_DIR = os.path.join(REPO, "src", "Game", "Content")
SOURCE_DIR = os.path.join(REPO, "src")
EXTRA_CHARS = os.path.join(REPO, "tools", "font", "extra-chars.txt")
FONT_DIR = os.path.join(CONTENT_DIR, "Fonts")
OUT_FONT = os.path.join(FONT_DIR, "NotoSansSC-Subset.otf")
OUT_LICENCE = os.path.join(FONT_DIR, "OFL.txt")

FACE_NAME = "Noto Sans CJK SC"
# Heavier first: thin strokes get lost over the 3D scene.
SOURCE_CANDIDATES = [
    "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
    "/usr/share/fonts/opentype/noto/NotoSansCJK-Medium.ttc",
    "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Bold.otf",
    "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Medium.otf",
    "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
]
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"

# Same string as FontCoverageTests.BaseCharacters.
FULL_WIDTH = "（），。！？：；、“”‘’《》【】—…·％＋－\u3000"
BASE_CHARS = (
    "".join(chr(c) for c in range(0x20, 0x7F))
    + FULL_WIDTH
    + "".join(chr(c) for c in range(0xFF10, 0xFF1A))  # full-width digits
    + "".join(chr(c) for c in range(0xFF21, 0xFF3B))  # full-width capitals
    + "".join(chr(c) for c in range(0xFF41, 0xFF5B))  # full-width small letters
)

BINARY_EXTENSIONS = {".otf", ".ttf", ".ttc", ".png", ".jpg", ".jpeg", ".wav", ".ogg", ".mp3", ".glb", ".bin"}
SKIP_DIRS = {"bin", "obj", ".git"}


def is_drawable(ch):
    """Characters worth a glyph: no controls, format marks or whitespace other than space."""
    if ch == " ":
        return True
    return unicodedata.category(ch) not in ("Cc", "Cf", "Cs", "Zs", "Zl", "Zp")


def read_text(path):
    """Strict UTF-8 text, or None for anything binary."""
    with open(path, "rb") as f:
        data = f.read()
    if b"\0" in data:
        return None
    try:
        text = data.decode("utf-8")
    except UnicodeDecodeError:
        return None
    return text[1:] if text.startswith("\ufeff") else text


def walk_files(root, extensions=None):
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames[:] = sorted(d for d in dirnames if d not in SKIP_DIRS)
        for name in sorted(filenames):
            ext = os.path.splitext(name)[1].lower()
            if extensions is not None and ext not in extensions:
                continue
            if extensions is None and ext in BINARY_EXTENSIONS:
                continue
            yield os.path.join(dirpath, name)


# ---- C# literal scanner (mirrors CSharpLiterals.cs) ----

SIMPLE_ESCAPES = {"'": "'", '"': '"', "\\": "\\", "0": "\0", "a": "\a", "b": "\b",
                  "e": "\x1b", "f": "\f", "n": "\n", "r": "\r", "t": "\t", "v": "\v"}
HEX = "0123456789abcdefABCDEF"


class CSharpLiterals:
    """Collects the text of string and char literals; code and comments are skipped."""

    def __init__(self, src):
        self.s = src
        self.n = len(src)
        self.out = []

    def peek(self, i, k=0):
        j = i + k
        return self.s[j] if j < self.n else ""

    def run_length(self, i, ch):
        j = i
        while j < self.n and self.s[j] == ch:
            j += 1
        return j - i

    def scan(self):
        self.code(0, False)
        return self.out

    def code(self, i, in_hole):
        """Skips code from i; inside a hole stops at the unmatched '}' and returns its index."""
        depth = 0
        line_start = True
        while i < self.n:
            c = self.s[i]
            if c == "\n":
                line_start = True
                i += 1
                continue
            if c in " \t\r\f\v":
                i += 1
                continue
            if c == "#" and line_start and not in_hole:
                while i < self.n and self.s[i] != "\n":
                    i += 1
                continue
            line_start = False
            if c == "/" and self.peek(i, 1) == "/":
                while i < self.n and self.s[i] != "\n":
                    i += 1
            elif c == "/" and self.peek(i, 1) == "*":
                end = self.s.find("*/", i + 2)
                i = self.n if end < 0 else end + 2
            elif c == "'":
                i = self.char_literal(i + 1)
            elif c == '"':
                i = self.string_literal(i, 0, False)
            elif c == "@" and self.peek(i, 1) == '"':
                i = self.string_literal(i + 1, 0, True)
            elif c == "@" and self.peek(i, 1) == "$":
                dollars = self.run_length(i + 1, "$")
                i = self.string_literal(i + 1 + dollars, dollars, True)
            elif c == "$":
                dollars = self.run_length(i, "$")
                j = i + dollars
                verbatim = self.peek(j) == "@"
                if verbatim:
                    j += 1
                if self.peek(j) == '"':
                    i = self.string_literal(j, dollars, verbatim)
                else:
                    i = j
            elif c == "{" and in_hole:
                depth += 1
                i += 1
            elif c == "}" and in_hole:
                if depth == 0:
                    return i
                depth -= 1
                i += 1
            else:
                i += 1
        return i

    def escape(self, i):
        """i points after the backslash; returns (text, next index)."""
        c = self.peek(i)
        if c in SIMPLE_ESCAPES:
            return SIMPLE_ESCAPES[c], i + 1
        if c in ("u", "U", "x"):
            limit = {"u": 4, "U": 8, "x": 4}[c]
            j = i + 1
            while j < self.n and j - (i + 1) < limit and self.s[j] in HEX:
                j += 1
            digits = self.s[i + 1:j]
            if not digits:
                return "", j
            value = int(digits, 16)
            if c == "U":
                if value > 0x10FFFF:
                    return "", j
                if value > 0xFFFF:
                    value -= 0x10000
                    return chr(0xD800 + (value >> 10)) + chr(0xDC00 + (value & 0x3FF)), j
            return chr(value), j
        return c, i + 1

    def char_literal(self, i):
        buf = []
        while i < self.n and self.s[i] != "'" and self.s[i] != "\n":
            if self.s[i] == "\\":
                text, i = self.escape(i + 1)
                buf.append(text)
            else:
                buf.append(self.s[i])
                i += 1
        self.emit("".join(buf))
        return i + 1

    def string_literal(self, i, dollars, verbatim):
        """i points at the first quote; returns the index after the literal."""
        if not verbatim:
            quotes = self.run_length(i, '"')
            if quotes >= 3:
                return self.raw_string(i + quotes, quotes, dollars)
            if quotes == 2:
                return i + 2
        i += 1
        buf = []
        while i < self.n:
            c = self.s[i]
            if c == '"':
                if verbatim and self.peek(i, 1) == '"':
                    buf.append('"')
                    i += 2
                    continue
                i += 1
                break
            if c == "\\" and not verbatim:
                text, i = self.escape(i + 1)
                buf.append(text)
                continue
            if c == "\n" and not verbatim:
                break
            if dollars and c in "{}":
                if self.peek(i, 1) == c:
                    buf.append(c)
                    i += 2
                    continue
                if c == "{":
                    i = self.code(i + 1, True) + 1
                    continue
            buf.append(c)
            i += 1
        self.emit("".join(buf))
        return i

    def raw_string(self, i, quotes, dollars):
        delimiter = '"' * quotes
        buf = []
        while i < self.n:
            if self.s.startswith(delimiter, i):
                i += quotes
                break
            c = self.s[i]
            if dollars and c == "{":
                run = self.run_length(i, "{")
                if run >= dollars:
                    buf.append("{" * (run - dollars))
                    i = self.code(i + run, True)
                    i += min(self.run_length(i, "}"), dollars)
                    continue
                buf.append("{" * run)
                i += run
                continue
            buf.append(c)
            i += 1
        self.emit("".join(buf))
        return i

    def emit(self, text):
        if text:
            self.out.append(text)


def literal_text(source):
    return CSharpLiterals(source).scan()


def utf16_to_str(text):
    """Joins surrogate pairs left by \\u escapes; lone halves become U+FFFD."""
    return text.encode("utf-16-le", "surrogatepass").decode("utf-16-le", "replace")


# ---- gathering ----

def gather():
    """Returns {character: first source} for every drawable character."""
    found = {}

    def add(text, source):
        for ch in utf16_to_str(text):
            if is_drawable(ch) and ch not in found:
                found[ch] = source

    for ch in BASE_CHARS:
        found[ch] = "base set"
    text = read_text(EXTRA_CHARS)
    if text is not None:
        add("".join(line for line in text.split("\n") if not line.startswith("#")),
            os.path.relpath(EXTRA_CHARS, REPO))
    if os.path.isdir(CONTENT_DIR):
        for path in walk_files(CONTENT_DIR):
            text = read_text(path)
            if text is not None:
                add(text, os.path.relpath(path, REPO))
    for path in walk_files(SOURCE_DIR, {".cs"}):
        text = read_text(path)
        if text is not None:
            for literal in literal_text(text):
                add(literal, os.path.relpath(path, REPO))
    return found


def find_source(explicit):
    candidates = [explicit] if explicit else SOURCE_CANDIDATES
    for path in candidates:
        if not os.path.isfile(path):
            continue
        names = face_names(path)
        for number, name in enumerate(names):
            if name == FACE_NAME:
                return path, number
    sys.exit("no '%s' face found in: %s (install fonts-noto-cjk)" % (FACE_NAME, ", ".join(candidates)))


def face_names(path):
    with open(path, "rb") as f:
        collection = f.read(4) == b"ttcf"
    fonts = TTCollection(path, lazy=True).fonts if collection else [TTFont(path, lazy=True)]
    names = []
    for font in fonts:
        table = font["name"]
        names.append(table.getDebugName(16) or table.getDebugName(1))
    return names


def write_licence(font):
    copyright_line = font["name"].getDebugName(0) or ""
    text = read_text(LICENCE_SOURCE)
    if text is None:
        sys.exit("licence text not found at " + LICENCE_SOURCE)
    # Debian copyright files indent paragraphs by one space and mark blank lines with " .".
    match = re.search(r"^License: SIL-1\.1\n((?: .*\n?)+)", text, re.M)
    if not match:
        sys.exit("SIL OFL paragraph not found in " + LICENCE_SOURCE)
    lines = []
    for line in match.group(1).splitlines():
        line = line[1:] if line.startswith(" ") else line
        lines.append("" if line == "." else line)
    body = "\n".join(lines).strip("\n")
    header = "Noto Sans CJK SC (subset bundled with SkyMech)\n%s\n\n" % copyright_line
    with open(OUT_LICENCE, "w", encoding="utf-8", newline="\n") as f:
        f.write(header + body + "\n")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", help="font file holding the '%s' face" % FACE_NAME)
    args = parser.parse_args()

    source, number = find_source(args.source)
    chars = gather()

    # Fixed timestamp keeps the output byte-identical between runs.
    font = TTFont(source, fontNumber=number, recalcTimestamp=False)
    cmap = font.getBestCmap()
    missing = sorted((c for c in chars if ord(c) not in cmap), key=ord)
    for ch in missing:
        print("warning: U+%04X %r from %s is not in the source font" % (ord(ch), ch, chars[ch]), file=sys.stderr)

    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.notdef_outline = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.drop_tables += ["BASE", "GDEF", "GPOS", "GSUB", "VORG", "vhea", "vmtx", "DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in chars if ord(c) in cmap])
    subsetter.subset(font)
    # Variation sequences are not used, and an empty format 14 table only confuses simple readers.
    font["cmap"].tables = [t for t in font["cmap"].tables if t.format != 14]

    os.makedirs(FONT_DIR, exist_ok=True)
    font.save(OUT_FONT)
    write_licence(font)

    size = os.path.getsize(OUT_FONT)
    print("%s: face %d of %s" % (os.path.relpath(OUT_FONT, REPO), number, source))
    print("%d characters, %d glyphs, %d bytes" % (len(font.getBestCmap()), len(font.getGlyphOrder()), size))
    return 1 if missing else 0


if __name__ == "__main__":
    sys.exit(main())
