#!/usr/bin/env python3
"""Makes the Windows package's Quillex.exe: the program's own launcher (the .NET host the SDK
writes, with the game's icon and no console window), told to start the game from a folder below
it instead of beside it.

    bind-launcher.py PROGRAM.exe LAUNCHER.exe FOLDER

The host holds the name of the game's assembly in a fixed, zero-filled place (the SDK writes
"Quillex.dll" over its placeholder there). The host takes a name with a folder in it as a path
relative to itself and starts the runtime found beside that assembly, so writing
"FOLDER\\Quillex.dll" there is all it takes. Refuses a program in which the name is not found
exactly once, or has no room for the longer one.
"""
import sys

ROOM = 64  # the placeholder the SDK overwrote is 64 bytes; the zeros after it stay zeros


def main(program, launcher, folder):
    data = bytearray(open(program, "rb").read())
    name = b"Quillex.dll\0"
    at = data.find(name)
    if at < 0 or data.find(name, at + 1) >= 0:
        sys.exit(f"bind-launcher: {program}: the assembly's name is not bound exactly once")
    if at == 0 or data[at - 1] != 0:
        sys.exit(f"bind-launcher: {program}: the assembly's name is not where the host keeps it")
    path = (folder + "\\Quillex.dll").encode("ascii") + b"\0"
    if len(path) > ROOM or any(data[at + len(name):at + ROOM]):
        sys.exit(f"bind-launcher: {program}: no room for {path!r}")
    data[at:at + len(path)] = path
    open(launcher, "wb").write(data)


if __name__ == "__main__":
    if len(sys.argv) != 4:
        sys.exit(__doc__)
    main(*sys.argv[1:])
