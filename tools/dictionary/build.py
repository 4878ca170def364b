#!/usr/bin/env python3
"""Builds the game's dictionary resource "wordsIndexed.json" from a plain word list.

Usage: python3 tools/dictionary/build.py [WORDLIST] [OUTPUT]

WORDLIST defaults to the word list of Debian's wamerican package and OUTPUT to
src/Quorvel.Rules/Resources/wordsIndexed.json in this repository. The output depends
only on the two input files: same inputs, same bytes.
"""
import hashlib
import json
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
DEFAULT_WORDLIST = "/usr/share/dict/american-english"
DEFAULT_OUTPUT = os.path.join(REPO, "src", "Quorvel.Rules", "Resources", "wordsIndexed.json")
BLOCKLIST = os.path.join(HERE, "blocklist.txt")
EXCLUDED = os.path.join(HERE, "excluded.txt")

# Only plain lower-case words: this drops proper nouns, possessives ("'s"),
# abbreviations with dots and anything with accents in one test.
PLAIN_WORD = re.compile(r"[a-z]+")


def read_blocklist(path):
    words = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if not line or line.startswith("#"):
                continue
            if not PLAIN_WORD.fullmatch(line):
                sys.exit(f"{path}: not a plain lower-case word: {line!r}")
            words.add(line)
    return words


def read_digests(path):
    """SHA-256 digests (hex), one a line; '#' starts a comment."""
    digests = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if not line or line.startswith("#"):
                continue
            if not re.fullmatch(r"[0-9a-f]{64}", line):
                sys.exit(f"{path}: not a SHA-256 digest: {line!r}")
            digests.add(line)
    return digests


def is_excluded(word, digests):
    return hashlib.sha256(word.encode("utf-8")).hexdigest() in digests


def read_words(path, blocked, excluded):
    with open(path, encoding="utf-8") as f:
        candidates = {line.strip() for line in f}
    words = {w for w in candidates if PLAIN_WORD.fullmatch(w) and w not in blocked and not is_excluded(w, excluded)}
    # Ordinal order: equal to alphabetical order for a-z, independent of locale.
    return sorted(words)


def render(words):
    # One entry a line keeps the file readable and its diffs small.
    lines = ['{"dictionaryEntries":[']
    last = len(words) - 1
    for i, w in enumerate(words):
        entry = json.dumps({"key": str(i), "value": w}, separators=(",", ":"))
        lines.append(entry + ("," if i < last else ""))
    lines.append("]}")
    return "\n".join(lines) + "\n"


def main(argv):
    wordlist = argv[1] if len(argv) > 1 else DEFAULT_WORDLIST
    output = argv[2] if len(argv) > 2 else DEFAULT_OUTPUT
    if not os.path.isfile(wordlist):
        sys.exit(f"word list not found: {wordlist} (install Debian's wamerican package or pass a path)")
    blocked = read_blocklist(BLOCKLIST)
    excluded = read_digests(EXCLUDED)
    words = read_words(wordlist, blocked, excluded)
    if not words:
        sys.exit(f"no usable words in {wordlist}")
    os.makedirs(os.path.dirname(output), exist_ok=True)
    with open(output, "w", encoding="utf-8", newline="\n") as f:
        f.write(render(words))
    print(f"{len(words)} words written to {output} ({len(blocked)} blocked words listed)")


if __name__ == "__main__":
    main(sys.argv)
