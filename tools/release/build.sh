#!/usr/bin/env bash
# Makes every release package into one folder (default dist/):
#   BurgerCounter-VERSION-linux-x64.tar.gz         the game, with a desktop entry and icons
#   BurgerCounter-VERSION-win-x64.zip              the game, the icon in BurgerCounter.exe
#   BurgerCounter-VERSION-osx-arm64.zip            Burger Counter.app
#   BurgerCounter.Server-VERSION-linux-x64.tar.gz  the server and its operator commands, a sample settings file, the systemd unit
# All are self-contained: no .NET on the player's or the operator's machine. The version is Directory.Build.props'.
# The icons are drawn by the game itself, so the Linux game is published first and run once (in Xvfb when there
# is no display).
#
#   tools/release/build.sh [--out DIR] [--only linux-x64|win-x64|osx-arm64|server ...]
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
out=dist
only=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --only) only+=("$2"); shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
want() { [ ${#only[@]} -eq 0 ] || [[ " ${only[*]} " == *" $1 "* ]]; }
for tool in tar zip; do command -v $tool >/dev/null || { echo "release: $tool is needed (apt-get install $tool)" >&2; exit 2; }; done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 2; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "release: Burger Counter $version into $out"

# No symbols or documentation files beside the programs; each runtime publishes once.
publish() { # project rid dir [extra properties]
  local project=$1 rid=$2 dir=$3; shift 3
  echo "release: publishing $(basename "$project") for $rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained -o "$dir" -nologo -v quiet -clp:ErrorsOnly \
    -p:DebugType=none -p:DebugSymbols=false -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false "$@"
}
game=src/BurgerCounter.Desktop/BurgerCounter.Desktop.csproj
# The packages are release builds (PatchType Real: the version check runs, the log console is off); a player's
# own settings file or --patch still chooses otherwise.
release_kind() { # publish folder
  sed -i 's/"PatchType": *"[A-Za-z]*"/"PatchType": "Real"/' "$1/data/settings.json"
  grep -q '"PatchType": "Real"' "$1/data/settings.json" || { echo "release: no PatchType in $1/data/settings.json" >&2; exit 1; }
}

# Linux first: its program draws the icons every package uses.
if want linux-x64 || want win-x64 || want osx-arm64; then
publish $game linux-x64 "$work/linux"
echo "release: drawing the icons"
draw=("$work/linux/BurgerCounter" --data-dir "$work/icon-data" --icons "$work/icons")
if [ -n "${DISPLAY:-}" ]; then "${draw[@]}" >/dev/null 2>"$work/icons.log"
elif command -v Xvfb >/dev/null; then tools/with-display --screen 640x480x24 "${draw[@]}" >/dev/null 2>"$work/icons.log"
else echo "release: the icons need a display or Xvfb (apt-get install xvfb)" >&2; exit 2; fi || { cat "$work/icons.log" >&2; exit 1; }
fi

if want linux-x64; then
  name=BurgerCounter-$version-linux-x64
  dir=$work/pkg/$name
  mkdir -p "$work/pkg"
  cp -a "$work/linux" "$dir"
  release_kind "$dir"
  for s in 16 32 48 64 128 256 512; do
    install -D -m 644 "$work/icons/icon-$s.png" "$dir/icons/hicolor/${s}x${s}/apps/burgercounter.png"
  done
  sed "s/@VERSION@/$version/" tools/release/linux/burgercounter.desktop > "$dir/burgercounter.desktop"
  install -m 755 tools/release/linux/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
  tar -C "$work/pkg" -czf "$out/$name.tar.gz" "$name"
fi

if want win-x64; then
  name=BurgerCounter-$version-win-x64
  publish $game win-x64 "$work/pkg/$name" -p:ApplicationIcon="$work/icons/BurgerCounter.ico"
  release_kind "$work/pkg/$name"
  rm -f "$out/$name.zip"
  (cd "$work/pkg" && zip -qr -9 "$out/$name.zip" "$name")
fi

if want osx-arm64; then
  name=BurgerCounter-$version-osx-arm64
  app="$work/mac/Burger Counter.app"
  publish $game osx-arm64 "$app/Contents/MacOS"
  release_kind "$app/Contents/MacOS"
  install -D -m 644 "$work/icons/BurgerCounter.icns" "$app/Contents/Resources/BurgerCounter.icns"
  sed "s/@VERSION@/$version/g" tools/release/macos/Info.plist > "$app/Contents/Info.plist"
  rm -f "$out/$name.zip"
  (cd "$work/mac" && zip -qry -9 "$out/$name.zip" "Burger Counter.app")
fi

if want server; then
  name=BurgerCounter.Server-$version-linux-x64
  dir=$work/srv/$name
  publish src/BurgerCounter.Server/BurgerCounter.Server.csproj linux-x64 "$dir"
  install -m 644 tools/release/server/settings.sample.json "$dir/settings.sample.json"
  install -m 644 tools/release/server/burgercounter.service "$dir/burgercounter.service"
  sed "s/@VERSION@/$version/" tools/release/server/README.txt > "$dir/README.txt"
  tar -C "$work/srv" -czf "$out/$name.tar.gz" "$name"
fi

(cd "$out" && rm -f SHA256SUMS && sha256sum -- *"$version"* > SHA256SUMS)
echo "release: done"
(cd "$out" && ls -l -- *"$version"*)
