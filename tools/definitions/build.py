#!/usr/bin/env python3
"""Builds the game's definitions resource "definitions.gz" from WordNet 3.0.

Usage: python3 tools/definitions/build.py [WORDNET_DIR] [OUTPUT]

WORDNET_DIR defaults to /usr/share/wordnet (Debian's wordnet-base package) and
OUTPUT to src/Quorvel/Resources/definitions.gz. The words glossed are those of
the dictionary resource, read from src/Quorvel.Rules/Resources/wordsIndexed.json, plus
the base forms the game's lemmatiser reaches from them. Same inputs, same bytes.

Output, before gzip (deterministic: mtime 0, no file name), one line a word,
sorted by word:
    word<TAB>p<TAB>gloss      p is n, v, a or r (noun, verb, adjective, adverb)
    word<TAB>=<TAB>lemma      an irregular form, glossed under its lemma
"""
import gzip
import io
import json
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
DEFAULT_WORDNET = "/usr/share/wordnet"
DEFAULT_OUTPUT = os.path.join(REPO, "src", "Quorvel", "Resources", "definitions.gz")
DICTIONARY = os.path.join(REPO, "src", "Quorvel.Rules", "Resources", "wordsIndexed.json")
BLOCKLIST = os.path.join(REPO, "tools", "dictionary", "blocklist.txt")

POS = [("n", "noun"), ("v", "verb"), ("a", "adj"), ("r", "adv")]
# A gloss longer than this is cut at a word boundary and ends with an ellipsis.
MAX_GLOSS = 110
TOKEN = re.compile(r"[a-z]+")


def read_blocklist():
    words = set()
    with open(BLOCKLIST, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if line and not line.startswith("#"):
                words.add(line)
    return words


def read_dictionary():
    with open(DICTIONARY, encoding="utf-8") as f:
        return [e["value"] for e in json.load(f)["dictionaryEntries"]]


def read_glosses(wordnet, pos_name):
    """Synset offset -> first definition of its gloss (examples and further senses dropped)."""
    glosses = {}
    with open(os.path.join(wordnet, "data." + pos_name), encoding="latin-1") as f:
        for line in f:
            if line.startswith("  "):
                continue
            offset, _, rest = line.partition(" ")
            _, _, gloss = rest.partition(" | ")
            glosses[offset] = first_definition(gloss)
    return glosses


def first_definition(gloss):
    gloss = gloss.strip()
    # Definitions and examples are separated by "; "; the examples are quoted.
    gloss = gloss.split("; ")[0].strip().rstrip(";").strip()
    gloss = gloss.strip("() ")
    if len(gloss) > MAX_GLOSS:
        cut = gloss[:MAX_GLOSS].rsplit(" ", 1)[0].rstrip(",;: ")
        gloss = cut + "\u2026"
    return gloss


def read_index(wordnet, pos_name):
    """Lemma -> (tagged sense count, first synset offset), for plain lower-case lemmas."""
    index = {}
    with open(os.path.join(wordnet, "index." + pos_name), encoding="latin-1") as f:
        for line in f:
            if line.startswith("  "):
                continue
            parts = line.split()
            lemma = parts[0]
            if not TOKEN.fullmatch(lemma):
                continue
            p_cnt = int(parts[3])
            tagsense = int(parts[5 + p_cnt])
            first = parts[6 + p_cnt]
            index[lemma] = (tagsense, first)
    return index


def read_exceptions(wordnet):
    """Irregular form -> its first plain lemma, over all parts of speech."""
    exc = {}
    for _, pos_name in POS:
        with open(os.path.join(wordnet, pos_name + ".exc"), encoding="latin-1") as f:
            for line in f:
                parts = line.split()
                if len(parts) >= 2 and TOKEN.fullmatch(parts[0]) and TOKEN.fullmatch(parts[1]):
                    exc.setdefault(parts[0], parts[1])
    return exc


def lemma_candidates(w):
    """The game's regular lemmatiser, in the order it tries them (kept in step with Definitions.cs)."""
    out = []
    if w.endswith("ies") and len(w) > 4:
        out.append(w[:-3] + "y")
    if w.endswith("es") and len(w) > 3:
        out.append(w[:-2])
    if w.endswith("s") and not w.endswith("ss") and len(w) > 2:
        out.append(w[:-1])
    if w.endswith("ied") and len(w) > 4:
        out.append(w[:-3] + "y")
    if w.endswith("ed") and len(w) > 3:
        out.append(w[:-2])
        out.append(w[:-1])
        if len(w) > 4 and w[-3] == w[-4]:
            out.append(w[:-3])
    if w.endswith("ing") and len(w) > 4:
        out.append(w[:-3])
        out.append(w[:-3] + "e")
        if len(w) > 5 and w[-4] == w[-5]:
            out.append(w[:-4])
    return out


def main():
    wordnet = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_WORDNET
    output = sys.argv[2] if len(sys.argv) > 2 else DEFAULT_OUTPUT
    blocked = read_blocklist()

    best = {}  # lemma -> (tagsense, pos order, pos letter, gloss)
    for order, (letter, name) in enumerate(POS):
        glosses = read_glosses(wordnet, name)
        for lemma, (tagsense, first) in read_index(wordnet, name).items():
            gloss = glosses.get(first, "")
            if not gloss or blocked.intersection(TOKEN.findall(gloss.lower())):
                continue
            key = (-tagsense, order)
            if lemma not in best or key < best[lemma][0]:
                best[lemma] = (key, letter, gloss.replace("\t", " ").replace("\n", " "))
    exceptions = read_exceptions(wordnet)

    words = read_dictionary()
    lines = {}
    exact = lemmatised = irregular = 0
    for w in words:
        if w in blocked:
            continue
        if w in best:
            lines[w] = f"{w}\t{best[w][1]}\t{best[w][2]}"
            exact += 1
            continue
        lemma = next((c for c in lemma_candidates(w) if c in best and c not in blocked), None)
        if lemma is not None:
            lines[lemma] = f"{lemma}\t{best[lemma][1]}\t{best[lemma][2]}"
            lemmatised += 1
            continue
        base = exceptions.get(w)
        if base is not None and base in best and base not in blocked:
            lines[w] = f"{w}\t=\t{base}"
            lines[base] = f"{base}\t{best[base][1]}\t{best[base][2]}"
            irregular += 1

    text = "".join(lines[k] + "\n" for k in sorted(lines)).encode("utf-8")
    buf = io.BytesIO()
    with gzip.GzipFile(filename="", mode="wb", fileobj=buf, mtime=0, compresslevel=9) as gz:
        gz.write(text)
    with open(output, "wb") as f:
        f.write(buf.getvalue())

    glossed = exact + lemmatised + irregular
    print(f"{len(words)} dictionary words; glossed {glossed} ({100.0 * glossed / len(words):.1f}%): "
          f"{exact} exactly, {lemmatised} through a regular ending, {irregular} irregular")
    print(f"{len(lines)} lines, {len(text)} bytes of text, {len(buf.getvalue())} bytes gzipped -> {output}")


if __name__ == "__main__":
    main()
