#!/usr/bin/env bash
# Runs every test of the project, on a fresh machine too: installs the Debian packages that the
# window, sound, picture and database tests need when they are missing, starts a private
# PostgreSQL on loopback for the server's storage tests, checks that the code keeps the house
# style (.editorconfig, `dotnet format --verify-no-changes`), then runs `dotnet test` on the
# solution with every compiler warning an error. The last line is the total, "N passed, N failed,
# N skipped".
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

packages=(xvfb xauth libgl1-mesa-dri libgl1 xdotool imagemagick x11-utils openbox fonts-dejavu-core libfontconfig1 sox postgresql)
missing=()
for pkg in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" = 0 ] || sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi

# The server's storage tests run against a real PostgreSQL; the script exports QUILLEX_TEST_PG.
if [ -f tests/Quillex.Server.Tests/pg-setup.sh ]; then
  # shellcheck source=/dev/null
  source tests/Quillex.Server.Tests/pg-setup.sh
fi

log=$(mktemp)
trap 'rm -f "$log" "$log.total"' EXIT
status=0

# The house style: a file that `dotnet format` would change fails the run (the tests still run).
if ! dotnet format Quillex.sln --verify-no-changes -v q; then
  echo "the code is not in the house style: run 'dotnet format Quillex.sln' and commit the result"
  status=1
fi

# Screenshots of an earlier run would be laid out with this run's: the folder starts empty.
rm -rf tests/Quillex.Desktop.Tests/bin/Debug/net10.0/screens
dotnet test Quillex.sln -p:TreatWarningsAsErrors=true "$@" 2>&1 | tee "$log" || status=$?

# The contact sheet of the screenshots the window tests kept (scripts/contact-sheet.sh).
sheet=$(bash scripts/contact-sheet.sh || true)

# Sum the per-project result lines into one closing line.
awk '
  /^(Passed|Failed)! +- +Failed: / {
    gsub(/,/, "");
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:")  f += $(i + 1);
      if ($i == "Passed:")  p += $(i + 1);
      if ($i == "Skipped:") s += $(i + 1);
    }
  }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }
' "$log" > "$log.total"
[ -n "$sheet" ] && echo "contact sheet of the kept screenshots: $sheet"
cat "$log.total"
exit $status
