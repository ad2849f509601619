#!/usr/bin/env bash
# Cold start of the unpacked Linux package against the game run from source (dotnet run of the Release build),
# side by side in one run: the rounds alternate, each start measured from the moment this script spawns the
# command to the first frame shown and to the lobby's first frame (the game's --startup-times line), on a
# returning player's data folder (the first-run script played once, headless). The full drawing runs (Mesa's
# software GL under Xvfb). Also prints the packages' sizes.
#
#   bench/release/cold-start.sh [--rounds N] [--dist DIR]     (after tools/release/build.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=7
dist=dist
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --dist) dist=$2; shift 2 ;;
    *) echo "cold-start: unknown option $1" >&2; exit 2 ;;
  esac
done
if [ -z "${DISPLAY:-}" ]; then exec tools/with-display "$0" --rounds "$rounds" --dist "$dist"; fi
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
pkg=$dist/BurgerCounter-$version-linux-x64.tar.gz
[ -f "$pkg" ] || { echo "cold-start: no $pkg (run tools/release/build.sh first)" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$pkg"
exe=$work/BurgerCounter-$version-linux-x64/BurgerCounter
dotnet build src/BurgerCounter.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
"$exe" --headless --data-dir "$work/player" --script docs/scripts/first-run.txt >/dev/null 2>&1 \
  || { echo "cold-start: the first-run script failed" >&2; exit 1; }

# One start: prints "first lobby" in milliseconds from the spawn.
start() { # label command...
  local data=$work/data-$1; shift
  rm -rf "$data"; cp -a "$work/player" "$data"
  sync
  local t0 line
  t0=$(date +%s%3N)
  line=$("$@" --data-dir "$data" --startup-times 2>/dev/null | grep '"lobby_unix_ms"' || true)
  [ -n "$line" ] || { echo "cold-start: $* did not reach the lobby" >&2; exit 1; }
  python3 -c 'import json,sys; d=json.loads(sys.argv[1]); t=int(sys.argv[2]); print(d["first_frame_unix_ms"]-t, d["lobby_unix_ms"]-t)' "$line" "$t0"
}
: > "$work/package"; : > "$work/run"; : > "$work/run-nobuild"
for i in $(seq "$rounds"); do
  start package "$exe" >> "$work/package"
  start run dotnet run -c Release --project src/BurgerCounter.Desktop -- >> "$work/run"
  start nobuild dotnet run -c Release --no-build --project src/BurgerCounter.Desktop -- >> "$work/run-nobuild"
done
python3 - "$work" "$rounds" <<'PY'
import statistics, sys
work, rounds = sys.argv[1], sys.argv[2]
def load(n):
    rows = [tuple(map(int, l.split())) for l in open(f"{work}/{n}") if l.strip()]
    return statistics.median(r[0] for r in rows), statistics.median(r[1] for r in rows)
p, r, nb = load("package"), load("run"), load("run-nobuild")
print(f"cold start, median of {rounds} alternating rounds (ms from spawn; ratio to the package)")
print(f"{'':34} {'first frame':>12} {'lobby':>8}")
print(f"{'unpacked package':34} {p[0]:12.0f} {p[1]:8.0f}")
print(f"{'dotnet run -c Release':34} {r[0]:12.0f} {r[1]:8.0f}   x{r[0]/p[0]:.2f} x{r[1]/p[1]:.2f}")
print(f"{'dotnet run -c Release --no-build':34} {nb[0]:12.0f} {nb[1]:8.0f}   x{nb[0]/p[0]:.2f} x{nb[1]/p[1]:.2f}")
PY
echo "package sizes (compressed, unpacked):"
for f in "$dist"/*"$version"*.tar.gz "$dist"/*"$version"*.zip; do
  [ -f "$f" ] || continue
  case "$f" in *.zip) un=$(unzip -l "$f" | tail -1 | awk '{print $1}') ;; *) un=$(tar -tzvf "$f" | awk '{s+=$3} END {print s}') ;; esac
  printf '  %-48s %6.1f MB %7.1f MB\n' "$(basename "$f")" "$(stat -c %s "$f" | awk '{print $1/1e6}')" "$(echo "$un" | awk '{print $1/1e6}')"
done
