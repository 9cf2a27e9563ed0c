#!/usr/bin/env python3
"""Writes UnicodeData.g.cs, the bidirectional classes, bracket pairs and canonical decompositions, from the Unicode Character Database.

The database is Debian's unicode-data package (apt-get install unicode-data): run from anywhere with
    python3 src/Tasino.Engine/Text/make-unicode-data.py [/usr/share/unicode]
Bidi conformance tests read the same files, so a table out of step with the installed database fails them.
"""
import os
import re
import sys

# The order of the members of the BidiClass enum. Embeddings, overrides and isolates are boundary neutral here.
ENUM = ["L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "BN", "B", "S", "WS", "ON"]
EXPLICIT = {"LRE", "RLE", "LRO", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI"}
LONG = {"Left_To_Right": "L", "Right_To_Left": "R", "Arabic_Letter": "AL", "European_Terminator": "ET"}
LOW = 0x800  # code points below this are looked up directly
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "UnicodeData.g.cs")


def cells(path):
    with open(path, encoding="utf-8") as f:
        for raw in f:
            line = raw[len("# @missing:"):] if raw.startswith("# @missing:") else raw
            line = line.split("#", 1)[0]
            parts = [p.strip() for p in line.split(";")]
            if len(parts) >= 2 and parts[0]:
                yield parts


def code_range(cell):
    ends = cell.split("..")
    return int(ends[0], 16), int(ends[-1], 16)


def bidi_classes(ucd):
    classes = [None] * 0x110000
    # the defaults come first, wider ranges before narrower ones, then every listed range
    for parts in cells(os.path.join(ucd, "extracted", "DerivedBidiClass.txt")):
        first, last = code_range(parts[0])
        name = LONG.get(parts[1], parts[1])
        value = ENUM.index("BN") if name in EXPLICIT else ENUM.index(name)
        classes[first:last + 1] = [value] * (last - first + 1)
    return classes


def decompositions(ucd):
    """Canonical decompositions, one step each: code point, first part, second part (0 for a singleton)."""
    table = []
    for parts in cells(os.path.join(ucd, "UnicodeData.txt")):
        decomposition = parts[5] if len(parts) > 5 else ""
        if decomposition and not decomposition.startswith("<"):
            pieces = [int(p, 16) for p in decomposition.split()]
            table.append((int(parts[0], 16), pieces[0], pieces[1] if len(pieces) > 1 else 0))
    return sorted(table)


def brackets(ucd):
    pairs = []
    for parts in cells(os.path.join(ucd, "BidiBrackets.txt")):
        if parts[2] == "o":
            pairs += [int(parts[0], 16), int(parts[1], 16)]
    return pairs


def version(ucd):
    with open(os.path.join(ucd, "extracted", "DerivedBidiClass.txt"), encoding="utf-8") as f:
        return re.search(r"DerivedBidiClass-([0-9.]+)\.txt", f.readline()).group(1)


def wrap(values, fmt, indent="        ", width=118):
    lines, line = [], indent
    for v in values:
        item = fmt(v) + ", "
        if len(line) + len(item) > width:
            lines.append(line.rstrip())
            line = indent
        line += item
    lines.append(line.rstrip())
    return "\n".join(lines)


def main():
    ucd = sys.argv[1] if len(sys.argv) > 1 else "/usr/share/unicode"
    classes = bidi_classes(ucd)
    starts, values = [], []
    for cp in range(LOW, len(classes)):
        if not values or classes[cp] != values[-1]:
            starts.append(cp)
            values.append(classes[cp])
    pairs = brackets(ucd)
    steps = decompositions(ucd)
    hexa = lambda v: "0x%04X" % v
    text = f"""// Made by make-unicode-data.py from the Unicode Character Database {version(ucd)}: edit the script, not this file.
namespace Tasino.Engine.Text;

public static partial class Bidi
{{
    private const int DirectLookupEnd = 0x{LOW:X};

    // BidiClass of each code point below DirectLookupEnd.
    private static ReadOnlySpan<byte> LowClasses =>
    [
{wrap(classes[:LOW], str)}
    ];

    // From DirectLookupEnd on, runs of one class: each starts at RunStarts[i] and has class RunClasses[i].
    private static ReadOnlySpan<int> RunStarts =>
    [
{wrap(starts, hexa)}
    ];

    private static ReadOnlySpan<byte> RunClasses =>
    [
{wrap(values, str)}
    ];

    // Paired brackets: opening, closing.
    private static ReadOnlySpan<int> BracketPairs =>
    [
{wrap(pairs, hexa)}
    ];

}}

internal static partial class CanonicalDecomposition
{{
    // Each code point with a canonical decomposition, by code point: the code point, its first part, its second (0 for one part).
    private static ReadOnlySpan<int> Steps =>
    [
{wrap([v for step in steps for v in step], hexa)}
    ];
}}
"""
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    print(f"{OUT}: {len(starts)} runs, {len(pairs) // 2} bracket pairs, {len(steps)} decompositions")


if __name__ == "__main__":
    main()
