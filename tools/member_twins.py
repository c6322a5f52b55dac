#!/usr/bin/env python3
"""Lists public members of one class that differ only in the case of their name (a field `speed`
beside a property `Speed`): two public spellings of one thing. Text-based, so it reads each
type's own braces and ignores comments; prints one line a pair and the count.

    tools/member_twins.py [src]
"""
import collections
import os
import re
import sys

TYPE = re.compile(r'\b(class|struct|record|interface)\s+(\w+)')
MEMBER = re.compile(r'^\s*(?:\[[^\]]*\]\s*)*public\s+((?:(?:static|readonly|virtual|override|abstract|sealed|new|const|required)\s+)*)'
                    r'([\w<>\[\],.?]+(?:\s*<[^>]*>)?)\s+(@?\w+)\s*(;|=>|=|\{|,|$)')


def members(path):
    """(type, name, kind, line) for each public field or property, by the type whose braces hold it."""
    stack = []  # (type name, depth at which its body opened)
    depth = 0
    pending = None
    with open(path, encoding='utf-8-sig') as f:
        for no, line in enumerate(f, 1):
            code = line.split('//', 1)[0]
            t = TYPE.search(code)
            if t:
                pending = t.group(2)
            m = MEMBER.match(code)
            if m and stack and not t and '(' not in m.group(2) and m.group(2) not in ('enum', 'delegate', 'event'):
                mods, _, name, tail = m.groups()
                kind = 'property' if tail in ('=>', '{') or (tail == '' and '{' in next_line_hint(path, no)) else 'field'
                if 'const' in mods:
                    kind = 'field'
                yield stack[-1][0], name, kind, no
            for ch in code:
                if ch == '{':
                    depth += 1
                    if pending:
                        stack.append((pending, depth))
                        pending = None
                elif ch == '}':
                    if stack and stack[-1][1] == depth:
                        stack.pop()
                    depth -= 1
            if pending and code.rstrip().endswith(';'):
                pending = None  # a positional record or a forward declaration


_lines = {}


def next_line_hint(path, no):
    if path not in _lines:
        with open(path, encoding='utf-8-sig') as f:
            _lines[path] = f.read().split('\n')
    lines = _lines[path]
    return lines[no] if no < len(lines) else ''


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else 'src'
    by_type = collections.defaultdict(list)
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames[:] = [d for d in dirnames if d not in ('bin', 'obj')]
        for name in filenames:
            if name.endswith('.cs'):
                path = os.path.join(dirpath, name)
                for type_name, member, kind, no in members(path):
                    by_type[type_name].append((member, kind, os.path.relpath(path, root), no))
    count = 0
    for type_name in sorted(by_type):
        groups = collections.defaultdict(list)
        for m in by_type[type_name]:
            groups[m[0].lower()].append(m)
        for group in groups.values():
            if len({m[0] for m in group}) > 1:
                count += 1
                print(type_name + ': ' + ', '.join(f'{kind} {name} ({path}:{no})' for name, kind, path, no in group))
    print(f'{count} pairs')


if __name__ == '__main__':
    main()
