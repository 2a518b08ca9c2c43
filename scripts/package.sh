#!/usr/bin/env bash
# Builds the packages a player downloads: a self-contained, ReadyToRun publish of the game for each
# system, with its assets, icon and install note, so no .NET needs to be installed to play. The
# development tools (Quillex.Game.Dev.dll) go beside the game, loaded only for their options.
#   scripts/package.sh [--out DIR] [--targets "linux-x64 win-x64 osx-arm64 osx-x64"] [--keep]
# Writes into DIR (default dist/):
#   quillex-VERSION-linux-x64.tar.gz   folder with the `quillex` launcher, the game, a desktop entry,
#                                      hicolor icons and INSTALL.txt
#   quillex-VERSION-win-x64.zip        folder with Quillex.exe (the game's icon, no console window),
#                                      INSTALL.txt and app/, the program and its runtime
#   quillex-VERSION-osx-arm64.tar.gz   Quillex.app (Info.plist, quillex.icns) and INSTALL.txt
#   quillex-VERSION-osx-x64.tar.gz     the same for Intel Macs
# The version is the repository's VERSION file. --keep also leaves the unpacked folders in
# DIR/unpacked (the package test starts the game from there). Built into the default dist/, the
# packages' sizes are written into docs/desktop.md (the table between its package-sizes marks).
set -euo pipefail
sizes=""
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

out="$root/dist"
default_out=1
targets="linux-x64 win-x64 osx-arm64 osx-x64"
keep=0
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); default_out=0; shift 2 ;;
    --targets) targets="$2"; shift 2 ;;
    --keep) keep=1; shift ;;
    -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done

version=$(tr -d '[:space:]' < VERSION)
case "$version" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "package.sh: VERSION holds '$version', not MAJOR.MINOR.PATCH" >&2; exit 1 ;;
esac

work=$(mktemp -d "${TMPDIR:-/tmp}/quillex-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Archives that do not depend on who built them or when: names sorted, owner root, every file
# dated at the last commit.
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
pack_tar() { # folder-parent folder-name archive
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$1" -czf "$3" "$2"
}
pack_zip() { # folder-parent folder-name archive
  rm -f "$3"
  find "$1/$2" -exec touch -h -d "@$stamp" {} +
  if command -v zip >/dev/null 2>&1; then
    (cd "$1" && find "$2" -print | LC_ALL=C sort | zip -q -X -D "$3" -@)
  else
    (cd "$1" && python3 -m zipfile -c "$3" "$2")
  fi
}

# One publish per system, all with the same settings (the project's publish properties add the
# runtime's start-up settings). Each build keeps its intermediate files to itself, so packaging
# never disturbs a build in the working tree, and no build server outlives the script.
publish() { # rid folder
  dotnet publish src/Quillex.Desktop/Quillex.Desktop.csproj -c Release -r "$1" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    --artifacts-path "$work/build" -o "$2" -nologo -v quiet -nodeReuse:false -p:UseSharedCompilation=false
  [ -f "$2/assets/images/pages/background.png" ] || { echo "package.sh: $1: the assets were not published" >&2; exit 1; }
  # The development tools ride beside the game (--trace and --autoplay are players' options too);
  # the program loads them by name, for their options only.
  [ -f "$2/Quillex.Game.Dev.dll" ] || { echo "package.sh: $1: the development tools were not published" >&2; exit 1; }
}

for rid in $targets; do
  echo "== $rid"
  name="quillex-$version"
  stage="$work/$rid"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      dir="$stage/$name"
      publish "$rid" "$dir/game"
      install -m 755 packaging/quillex.sh "$dir/quillex"
      install -m 755 packaging/install-menu-entry.sh "$dir/install-menu-entry.sh"
      install -m 644 packaging/quillex.desktop "$dir/quillex.desktop"
      cp -r assets/icons/hicolor "$dir/icons-hicolor.tmp"
      mkdir -p "$dir/icons" && mv "$dir/icons-hicolor.tmp" "$dir/icons/hicolor"
      sed "s/@VERSION@/$version/g" packaging/INSTALL-linux.txt > "$dir/INSTALL.txt"
      archive="$out/$name-$rid.tar.gz"
      pack_tar "$stage" "$name" "$archive"
      ;;
    win-*)
      # A player sees Quillex.exe and the install note; the program, its runtime and its some two
      # hundred libraries go into app/. The Quillex.exe on top is the program's own launcher (the
      # icon and the windowed start are in it) told to start the game in app/.
      dir="$stage/$name"
      publish "$rid" "$dir/app"
      [ -f "$dir/app/Quillex.exe" ] || { echo "package.sh: $rid: no Quillex.exe" >&2; exit 1; }
      python3 packaging/bind-launcher.py "$dir/app/Quillex.exe" "$dir/Quillex.exe" app
      rm "$dir/app/Quillex.exe"
      sed "s/@VERSION@/$version/g; s/\$/\r/" packaging/INSTALL-windows.txt > "$dir/INSTALL.txt"
      archive="$out/$name-$rid.zip"
      pack_zip "$stage" "$name" "$archive"
      ;;
    osx-*)
      arch=${rid#osx-}
      dir="$stage/$name"
      app="$dir/Quillex.app/Contents"
      publish "$rid" "$app/MacOS"
      # The pictures and sounds go where a bundle keeps its resources; the game looks there.
      mkdir -p "$app/Resources"
      mv "$app/MacOS/assets" "$app/Resources/assets"
      cp assets/icons/quillex.icns "$app/Resources/quillex.icns"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      sed "s/@VERSION@/$version/g; s/@ARCH@/$arch/g" packaging/INSTALL-macos.txt > "$dir/INSTALL.txt"
      [ -x "$app/MacOS/Quillex" ] && [ -f "$app/Resources/assets/images/pages/background.png" ] \
        || { echo "package.sh: $rid: the app bundle is incomplete" >&2; exit 1; }
      archive="$out/$name-$rid.tar.gz"
      pack_tar "$stage" "$name" "$archive"
      ;;
    *) echo "package.sh: no packaging for '$rid'" >&2; exit 2 ;;
  esac
  sizes="$sizes$name-$rid ${archive##*.} $(stat -c %s "$archive") $(du -sb --apparent-size "$stage/$name" | cut -f1)
"
  if [ "$keep" = 1 ]; then
    rm -rf "$out/unpacked/$rid"
    mkdir -p "$out/unpacked"
    mv "$stage" "$out/unpacked/$rid"
  fi
  echo "$(du -k "$archive" | cut -f1) KiB  $archive"
done

# The sizes in the documentation are the packages' own, written here rather than by hand: the
# rows of the packages just built are replaced in the table between the two marks.
if [ "$default_out" = 1 ]; then
  SIZES="$sizes" VERSION="$version" python3 - docs/desktop.md <<'PY'
import os, re, sys
path = sys.argv[1]
text = open(path, encoding="utf-8").read()
start, end = "<!-- package-sizes: written by scripts/package.sh -->", "<!-- /package-sizes -->"
if start not in text or end not in text:
    sys.exit(f"package.sh: {path} has no package-sizes marks")
head, rest = text.split(start, 1)
table, tail = rest.split(end, 1)
order = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"]
rows = {}
for line in table.strip().splitlines()[2:]:
    cells = [c.strip() for c in line.strip().strip("|").split("|")]
    rows[cells[0].strip("`")] = line
rows = {k: v for k, v in rows.items() if k.startswith(f"quillex-{os.environ['VERSION']}-")}
mib = lambda n: f"{int(n) / 1048576:.1f} MiB"
for entry in os.environ["SIZES"].split("\n"):
    if not entry.strip():
        continue
    name, kind, packed, unpacked = entry.split()
    file = f"{name}.{'tar.gz' if kind == 'gz' else kind}"
    rid = name.split("-", 2)[2]
    rows[file] = f"| `{file}` | {mib(packed)} | {mib(unpacked)} |"
def rank(file):
    rid = next((r for r in order if f"-{r}." in file), "")
    return (order.index(rid) if rid in order else len(order), file)
lines = ["| package | size | unpacked |", "|---|---|---|"] + [rows[k] for k in sorted(rows, key=rank)]
open(path, "w", encoding="utf-8").write(head + start + "\n" + "\n".join(lines) + "\n" + end + tail)
PY
  echo "sizes written into docs/desktop.md"
fi
