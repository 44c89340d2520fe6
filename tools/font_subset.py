#!/usr/bin/python3
"""Cuts the game's interface font out of Noto Sans CJK SC.

Keeps ASCII, Latin-1, common CJK punctuation and full-width forms, the 6763 Chinese characters of
GB2312 (headroom for text that the host sends) and every non-ASCII character that the game's code (outside comments)
and content files contain. Fails when one of the game's own characters is missing from the source
font, so a new interface text can never silently draw nothing.

Needs the Debian packages fonts-noto-cjk and python3-fonttools.

    python3 tools/font_subset.py            # writes src/Game/content/art/fonts/
    python3 tools/font_subset.py --check    # only reports characters the committed font lacks
"""
import argparse
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_INDEX = 2  # the collection's Simplified Chinese face
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUT_DIR = os.path.join(ROOT, "src", "Game", "content", "art", "fonts")
OUT_FONT = os.path.join(OUT_DIR, "NotoSansSC-Bold-Subset.otf")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")
SOURCES = os.path.join(ROOT, "src")
CONTENT = os.path.join(ROOT, "src", "Game", "content")
TEXT_EXTENSIONS = {".json", ".txt", ".csv", ".xml", ".ini", ".yaml", ".yml"}

ESCAPE = re.compile(r"\\u([0-9a-fA-F]{4})|\\U([0-9a-fA-F]{8})")


def strip_comments(text):
    """The text of a C# file without its comments; strings and char literals are kept whole."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        nxt = text[i + 1] if i + 1 < n else ""
        if c == "/" and nxt == "/":
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif c == "/" and nxt == "*":
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == '"' or (c in "@$" and re.match(r"[@$]*\"", text[i:])):
            j = i
            verbatim = False
            while text[j] in "@$":
                verbatim |= text[j] == "@"
                j += 1
            quotes = len(text[j:]) - len(text[j:].lstrip('"'))
            if quotes >= 3:  # raw string: ends at the same run of quotes
                end = text.find('"' * quotes, j + quotes)
                end = n if end < 0 else end + quotes
            else:
                end = j + 1
                while end < n:
                    ch = text[end]
                    if verbatim:
                        if ch == '"':
                            if end + 1 < n and text[end + 1] == '"':
                                end += 2
                                continue
                            end += 1
                            break
                    else:
                        if ch == "\\":
                            end += 2
                            continue
                        if ch == '"' or ch == "\n":
                            end += 1
                            break
                    end += 1
            out.append(text[i:end])
            i = end
        elif c == "'":
            end = i + 1
            while end < n and text[end] not in "'\n":
                end += 2 if text[end] == "\\" else 1
            out.append(text[i:end + 1])
            i = end + 1
        else:
            out.append(c)
            i += 1
    return "".join(out)


def unescape(text):
    return ESCAPE.sub(lambda m: chr(int(m.group(1) or m.group(2), 16)), text)


def shown_characters():
    """Every non-ASCII character of the code (outside comments) and of the content's text files."""
    found = {}
    for folder, _, files in os.walk(SOURCES):
        if os.sep + "bin" in folder or os.sep + "obj" in folder:
            continue
        for name in files:
            path = os.path.join(folder, name)
            ext = os.path.splitext(name)[1].lower()
            if ext == ".cs":
                text = unescape(strip_comments(open(path, encoding="utf-8-sig").read()))
            elif ext in TEXT_EXTENSIONS and path.startswith(CONTENT) and not path.startswith(OUT_DIR):
                text = open(path, encoding="utf-8-sig").read()
            else:
                continue
            for ch in text:
                if ord(ch) > 0x7E:
                    found.setdefault(ord(ch), os.path.relpath(path, ROOT))
    return found


def headroom():
    cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    cps |= set(range(0x3000, 0x3040))  # CJK punctuation
    cps |= set(range(0xFF01, 0xFF5F)) | {0xFFE5}  # full-width forms
    cps |= {0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25CF, 0x25CB}
    for hi in range(0xB0, 0xF8):  # GB2312: its 6763 Chinese characters cover everyday text
        for lo in range(0xA1, 0xFF):
            try:
                cps.add(ord(bytes([hi, lo]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    return cps


def licence_text(font):
    lines = open(LICENCE_SOURCE, encoding="utf-8").read().splitlines()
    start = next(i for i, l in enumerate(lines) if l.strip() == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].strip().startswith("---"))
    body = []
    for line in lines[start + 1:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    notice = font["name"].getDebugName(0) or ""
    return notice + "\n\nThis subset is cut by tools/font_subset.py from Noto Sans CJK SC Bold.\n\n" + "\n".join(body).strip() + "\n"


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--check", action="store_true", help="only check the committed font")
    args = parser.parse_args()
    from fontTools.ttLib import TTFont

    shown = shown_characters()
    if args.check:
        cmap = TTFont(OUT_FONT).getBestCmap()
        missing = {cp: where for cp, where in shown.items() if cp not in cmap}
        for cp, where in sorted(missing.items()):
            print(f"missing U+{cp:04X} {chr(cp)} (first seen in {where})", file=sys.stderr)
        return 1 if missing else 0

    from fontTools import subset
    source = TTFont(SOURCE_FONT, fontNumber=SOURCE_INDEX, recalcTimestamp=False)
    cmap = source.getBestCmap()
    missing = {cp: where for cp, where in shown.items() if cp not in cmap}
    if missing:
        for cp, where in sorted(missing.items()):
            print(f"the source font lacks U+{cp:04X} {chr(cp)} (first seen in {where})", file=sys.stderr)
        return 1
    wanted = sorted(cp for cp in (headroom() | set(shown)) if cp in cmap)
    options = subset.Options()
    options.layout_features = ["kern", "liga", "vert", "halt", "palt"]
    options.hinting = False
    options.desubroutinize = True
    options.name_IDs = ["*"]
    options.notdef_outline = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=wanted)
    sub.subset(source)
    os.makedirs(OUT_DIR, exist_ok=True)
    source.save(OUT_FONT)
    with open(OUT_LICENCE, "w", encoding="utf-8") as f:
        f.write(licence_text(source))
    size = os.path.getsize(OUT_FONT)
    print(f"{os.path.relpath(OUT_FONT, ROOT)}: {len(wanted)} characters ({len(shown)} from the game), {size} bytes")
    return 0


if __name__ == "__main__":
    sys.exit(main())
