#!/usr/bin/env bash
# Start to first frame, side by side under one Xvfb: the bare MonoGame program
# (bench/Quillex.Bench.Window, as built and also published like the game), the packaged game
# (scripts/package.sh's Linux build, unpacked), the game's build output run with `dotnet`, and
# `dotnet run`. Each run is timed from just before the program is started to the wall-clock time it
# prints once its first frame is presented (--report-start). Contenders take turns in every round;
# the medians and their ratios to the bare program are printed at the end.
#   bench/start-time.sh [--rounds N] [--only "bare package ..."] [--env NAME=VALUE]... [--other DIR]
# (--env: adds a contender "package+env", the packaged game with these runtime settings, to try a
#  setting side by side with the package as it is before making it the default;
#  --other: adds a contender "other", an unpacked package built elsewhere, e.g. from an earlier
#  commit with `scripts/package.sh --targets linux-x64`, to compare a change with what it replaces)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

rounds=9
extra_env=()
only=""
other=""
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --env) extra_env+=("$2"); shift 2 ;;
    --only) only=$2; shift 2 ;;
    --other) other=$(cd "$2" && pwd); shift 2 ;;
    *) echo "start-time.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done

work=$(mktemp -d "${TMPDIR:-/tmp}/quillex-start.XXXXXX")
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

echo "building..." >&2
dotnet build bench/Quillex.Bench.Window -c Release -nologo -v quiet >/dev/null
dotnet build src/Quillex.Desktop -c Release -nologo -v quiet >/dev/null
dotnet publish bench/Quillex.Bench.Window -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true \
  --artifacts-path "$work/build" -o "$work/bare-r2r" -nologo -v quiet -nodeReuse:false >/dev/null
bash scripts/package.sh --targets linux-x64 --out "$work/dist" >/dev/null
mkdir -p "$work/pkg"
tar -xzf "$work"/dist/quillex-*-linux-x64.tar.gz -C "$work/pkg"
pkg=$(echo "$work"/pkg/quillex-*)

display=""
for n in $(seq 150 250); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1024x900x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  if [ -e "/tmp/.X11-unix/X$n" ]; then display=":$n"; break; fi
  kill "$xvfb_pid" 2>/dev/null || true; xvfb_pid=""
done
[ -n "$display" ] || { echo "start-time.sh: no free display for Xvfb" >&2; exit 1; }
export DISPLAY=$display
printf '[general]\ndrivers=none-on-purpose\n' > "$work/alsoft.conf"
export ALSOFT_CONF=$work/alsoft.conf
mkdir -p "$work/data"
game_args=(--data-dir "$work/data" --report-start)

# Milliseconds from the start of the command to the first frame it reports.
time_one() {
  local t0 line
  t0=$(date +%s%3N)
  line=$("$@" 2>/dev/null | grep -m1 '^start: first frame at ' || true)
  [ -n "$line" ] || { echo "start-time.sh: no first frame from: $*" >&2; exit 1; }
  echo $(( ${line##* } - t0 ))
}

declare -A runs
names=(bare bare-r2r package dll dotnet-run)
[ -n "$only" ] && read -r -a names <<< "$only"
[ ${#extra_env[@]} -gt 0 ] && names+=(package+env)
if [ -n "$other" ]; then
  [ -x "$other/quillex" ] || { echo "start-time.sh: no quillex launcher in $other" >&2; exit 2; }
  names+=(other)
fi
run_contender() {
  case "$1" in
    bare) time_one dotnet bench/Quillex.Bench.Window/bin/Release/net10.0/Quillex.Bench.Window.dll --backdrop --report-start ;;
    bare-r2r) time_one "$work/bare-r2r/Quillex.Bench.Window" --backdrop --report-start ;;
    package) time_one "$pkg/quillex" "${game_args[@]}" ;;
    package+env) time_one env "${extra_env[@]}" "$pkg/quillex" "${game_args[@]}" ;;
    other) time_one "$other/quillex" --data-dir "$work/data-other" --report-start ;;
    dll) time_one dotnet src/Quillex.Desktop/bin/Release/net10.0/Quillex.dll "${game_args[@]}" ;;
    dotnet-run) time_one dotnet run -c Release --project src/Quillex.Desktop -- "${game_args[@]}" ;;
  esac
}

# One unmeasured round first: files into the page cache, the data folder made.
for name in "${names[@]}"; do run_contender "$name" >/dev/null; done
for r in $(seq "$rounds"); do
  for name in "${names[@]}"; do runs[$name]+="$(run_contender "$name") "; done
  echo "round $r: $(for name in "${names[@]}"; do printf '%s=%s ' "$name" "$(echo "${runs[$name]}" | awk '{print $NF}')"; done)" >&2
done

median() { tr ' ' '\n' | grep -v '^$' | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
bare=$(echo "${runs[bare]}" | median)
printf '%-11s %8s %10s\n' "program" "median_ms" "x_bare"
for name in "${names[@]}"; do
  m=$(echo "${runs[$name]}" | median)
  printf '%-11s %8s %10s\n' "$name" "$m" "$(awk -v a="$m" -v b="$bare" 'BEGIN {printf "%.2f", a / b}')"
done
