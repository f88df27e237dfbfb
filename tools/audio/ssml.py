#!/usr/bin/env python3
"""ssml.py PITCH KEY TEXT: the narrator's SSML, one document per sentence, one a line.

PITCH is the prosody pitch change ("+20%"); KEY, when not empty, is the key word of an instruction: a short
pause goes before its last occurrence, so that a small child hears what to look for. Standard library only.
"""
import re, sys
from xml.sax.saxutils import escape

BREAK = '<break time="180ms"/>'


def main(pitch, key, text):
    marked = text
    if key:
        hits = list(re.finditer(r"\b" + re.escape(key) + r"\b", text, flags=re.IGNORECASE))
        if hits:
            h = hits[-1]
            marked = text[:h.start()] + "\x00" + text[h.start():]
    for sentence in re.split(r"(?<=[.!?])\s+", marked.strip()):
        if not sentence:
            continue
        body = escape(sentence).replace("\x00", BREAK)
        print(f'<speak><prosody pitch="{pitch}">{body}</prosody></speak>')


if __name__ == "__main__":
    main(*sys.argv[1:4])
