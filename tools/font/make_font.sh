#!/usr/bin/env bash
# Builds the game's font: a subset of Noto Sans CJK SC (regular and bold) that covers
# everything the interface can show, written as single-face OpenType files because the
# text renderer cannot open font collections.
#
# Needs (Debian): apt-get install -y fonts-noto-cjk python3-fonttools
# Run from anywhere:  tools/font/make_font.sh
# Writes: src/Brassvale/assets/Fonts/GameFont.otf, GameFont-Bold.otf, OFL.txt
#
# Regular coverage: ASCII, Latin-1, general punctuation (U+2000-206F), CJK symbols and
# punctuation (U+3000-303F), full-width forms (U+FF00-FFEF), the arrows and symbols the game
# draws, and every GB2312 hanzi. The bold face carries only what bold labels can show today:
# ASCII, the punctuation and symbols above, and every character of the shipped tables
# (assets/Config/*.csv), of the program's own texts and of the words the art tool paints; the
# game draws any other character of a bold label from the regular face. Run this again after
# a table gains new characters.
# Hinting and layout tables are dropped: the renderer rasterises outlines itself and lays out
# glyph by glyph, so they would only add weight.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/src/Brassvale/assets/Fonts"
src_dir="${NOTO_CJK_DIR:-/usr/share/fonts/opentype/noto}"
# Face 2 of the collection is the Simplified Chinese one (face 0 is Japanese and draws
# characters such as 骨直角 with Japanese shapes).
face=2
# Debian's python carries fontTools; a python earlier on PATH may not.
py="${FONT_PYTHON:-/usr/bin/python3}"

for f in NotoSansCJK-Regular.ttc NotoSansCJK-Bold.ttc; do
  [[ -f "$src_dir/$f" ]] || { echo "missing $src_dir/$f (apt-get install fonts-noto-cjk)" >&2; exit 1; }
done
"$py" -c 'import fontTools' 2>/dev/null || { echo "$py has no fontTools (apt-get install python3-fonttools)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# One code point per line, hex, as the subsetter's --unicodes-file expects.
"$py" - "$work/unicodes.txt" <<'PY'
import sys
cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
cps |= set(range(0x2000, 0x2070)) | set(range(0x3000, 0x3040)) | set(range(0xFF00, 0xFFF0))
cps |= {ord(c) for c in "▲▼♪×·～…←→↑↓★☆●○■□◆◇✓✔✕✖♥°±÷‰№™©®€¥￥"}
hanzi = 0
for hi in range(0xB0, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            ch = bytes((hi, lo)).decode("gb2312")
        except UnicodeDecodeError:
            continue  # unassigned cells at the end of level 2 rows
        cps.add(ord(ch))
        hanzi += 1
with open(sys.argv[1], "w") as f:
    for cp in sorted(cps):
        f.write(f"U+{cp:04X}\n")
print(f"code points: {len(cps)} (GB2312 hanzi: {hanzi})")
PY

# The bold face's: what the tables and the program's texts hold, within the regular's coverage.
"$py" - "$work/unicodes.txt" "$work/bold-unicodes.txt" "$repo/src/Brassvale" "$repo/tools/ArtGen" <<'PY'
import glob, os, sys
regular = {int(line[2:], 16) for line in open(sys.argv[1])}
root, art = sys.argv[3], sys.argv[4]
cps = set(range(0x20, 0x7F)) | set(range(0x3000, 0x3040)) | {ord(c) for c in "‐–—‘’“”•…‰※"}
# Full-width punctuation, not the full-width letters and digits (the tables' own are taken below).
cps |= set(range(0xFF01, 0xFF10)) | set(range(0xFF1A, 0xFF21)) | set(range(0xFF3B, 0xFF41)) | set(range(0xFF5B, 0xFF5F))
cps |= set(range(0xFFE0, 0xFFE7))
cps |= {ord(c) for c in "▲▼♪×·～…←→↑↓★☆●○■□◆◇✓✔✕✖♥°±÷‰№™©®€¥￥"}
files = glob.glob(os.path.join(root, "assets", "Config", "*.csv"))
files += [f for f in glob.glob(os.path.join(root, "**", "*.cs"), recursive=True) if os.sep + "obj" + os.sep not in f]
# The art tool paints its words in the bold face too.
files += glob.glob(os.path.join(art, "*.cs"))
for path in sorted(files):
    with open(path, encoding="utf-8-sig") as f:
        cps |= {ord(c) for c in f.read() if ord(c) >= 0x20}
cps &= regular
with open(sys.argv[2], "w") as f:
    for cp in sorted(cps):
        f.write(f"U+{cp:04X}\n")
print(f"bold code points: {len(cps)} from {len(files)} files")
PY

subset() {
  local in="$1" dest="$2" unicodes="$3"
  "$py" -m fontTools.subset "$in" \
    --font-number=$face \
    --unicodes-file="$unicodes" \
    --no-hinting \
    --layout-features='' \
    --drop-tables+=GSUB,GPOS,GDEF,BASE,VORG,vhea,vmtx,JSTF,DSIG,meta \
    --name-IDs='*' --name-languages='*' \
    --notdef-outline \
    --recalc-bounds \
    --output-file="$dest"
}

subset "$src_dir/NotoSansCJK-Regular.ttc" "$out/GameFont.otf" "$work/unicodes.txt"
subset "$src_dir/NotoSansCJK-Bold.ttc" "$out/GameFont-Bold.otf" "$work/bold-unicodes.txt"

# The licence travels with the font: the OFL text from the package's copyright file.
{
  "$py" - "$out/GameFont.otf" <<'PY'
import sys
from fontTools.ttLib import TTFont
n = TTFont(sys.argv[1])["name"]
print("GameFont.otf and GameFont-Bold.otf are subsets of", n.getDebugName(4), "(regular and bold).")
print(n.getDebugName(0))
print(n.getDebugName(7) or "")
print()
PY
  # The licence paragraph is the one that starts with its dashed banner, not the Files: stanza.
  awk '/^License: SIL-1.1$/{hdr=1; next} hdr && /^ -+$/{on=1} {hdr=0} on && /^License:/{exit} on' \
    /usr/share/doc/fonts-noto-cjk/copyright | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/OFL.txt"

# Check the result opens as a single face and carries what the game shows.
"$py" - "$out/GameFont.otf" "$out/GameFont-Bold.otf" <<'PY'
import os, sys
from fontTools.ttLib import TTFont
must = "骨直角税说，。、！？：；《》“”（）▲▼♪×·～…←→↑↓★●○■□◆0123456789ABCxyz%+-"
for path in sys.argv[1:]:
    font = TTFont(path)
    cmap = font.getBestCmap()
    # The bold face holds the hanzi of the game's texts only; the rest of its must-haves it shares.
    wanted = must if "Bold" not in path else "".join(c for c in must if ord(c) < 0x4E00)
    missing = [c for c in wanted if ord(c) not in cmap]
    if missing:
        sys.exit(f"{path}: missing {''.join(missing)}")
    print(f"{os.path.basename(path)}: {font['name'].getDebugName(4)}, "
          f"{len(cmap)} characters, {os.path.getsize(path) / 1e6:.2f} MB")
PY
