#!/usr/bin/env bash
# Publishes GermGuard as self-contained builds that need no .NET on the player's machine:
#   dist/germguard-linux-x64.tar.gz  the program, install.sh, a .desktop entry, AppStream
#                                    metainfo with screenshots, the icon in the theme sizes,
#                                    the replay file type (shared MIME info)
#   dist/germguard-win-x64.zip       GermGuard.exe (the icon inside it) and germguard.ico
# Usage: tools/publish.sh [--rid linux-x64|win-x64]... [--out DIR] [--version X.Y.Z]
#        [--screenshot-url URL]   the web folder the screenshots will be uploaded to (AppStream
#                                 wants web addresses; the default is a placeholder to replace,
#                                 and the pictures ship in share/germguard/screenshots)
# The Linux screenshots are taken by the published build itself on a private Xvfb screen.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=dist version=1.0.0 shot_url="" rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("$2"); shift 2 ;;
    --out) out=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --screenshot-url) shot_url=$2; shift 2 ;;
    *) echo "publish: unknown option $1" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
app_id=org.germguard.GermGuard
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "publish: drawing the icon"
dotnet run --project tools/AppIcon -c Release -- "$work/icon" >/dev/null

publish() { # rid folder [extra msbuild properties]
  local rid=$1 dir=$2; shift 2
  dotnet publish src/GermGuard.Desktop -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=None -p:GenerateDocumentationFile=false \
    -p:GermGuardIcon="$work/icon/germguard.ico" -p:Version="$version" "$@" -o "$dir"
  # The leaderboard service is built into the program; its own start-up file is not needed.
  rm -f "$dir"/GermGuard.Leaderboard.runtimeconfig.json "$dir"/*.xml "$dir"/*.pdb
  # The game's rounded font (SIL Open Font License) travels with it, for machines without it.
  local quicksand
  quicksand=$(fc-match -f '%{file}' 'Quicksand:bold' 2>/dev/null || true)
  case "$quicksand" in
    *[Qq]uicksand*)
      mkdir -p "$dir/fonts"
      cp "$quicksand" "$dir/fonts/"
      [ -f /usr/share/doc/fonts-quicksand/copyright ] && cp /usr/share/doc/fonts-quicksand/copyright "$dir/fonts/Quicksand-LICENSE.txt"
      ;;
    *) echo "publish: no Quicksand font here (apt-get install fonts-quicksand); the build uses the player's fonts" >&2 ;;
  esac
}

for rid in "${rids[@]}"; do
  case "$rid" in
  linux-x64)
    echo "publish: linux-x64"
    pkg="$work/germguard"
    publish linux-x64 "$pkg"
    share="$pkg/share"
    mkdir -p "$share/applications" "$share/metainfo" "$share/germguard/screenshots"
    for s in 16 32 48 64 128 256 512; do
      mkdir -p "$share/icons/hicolor/${s}x${s}/apps"
      cp "$work/icon/germguard-$s.png" "$share/icons/hicolor/${s}x${s}/apps/$app_id.png"
    done
    cp tools/publish/install.sh "$pkg/install.sh"
    chmod +x "$pkg/install.sh" "$pkg/GermGuard"
    sed "s#@VERSION@#$version#" tools/publish/germguard.desktop > "$share/applications/$app_id.desktop"
    # The replay file type the entry opens (its MimeType line).
    mkdir -p "$share/mime/packages"
    cp tools/publish/germguard-replay.xml "$share/mime/packages/$app_id.xml"
    if command -v Xvfb >/dev/null; then
      echo "publish: screenshots from the published build"
      sed "s#@DIR@#$share/germguard/screenshots#" tools/publish/screenshots.scenario > "$work/shots.scenario"
      source tools/screen.sh
      read -r screen xvfb <<< "$(private_screen "$work/xvfb")" || true
      [ -n "${screen:-}" ] || { echo "publish: no virtual screen could be started" >&2; exit 1; }
      DISPLAY=":$screen" timeout 300 "$pkg/GermGuard" --data-dir "$work/data" --script "$work/shots.scenario" --seed 3 \
        >"$work/shots.log" 2>&1 || { rc=$?; kill "$xvfb"; tail -20 "$work/shots.log"; echo "publish: screenshots failed ($rc)" >&2; exit 1; }
      kill "$xvfb"
    else
      echo "publish: no Xvfb, so no screenshots in the metainfo" >&2
    fi
    base=${shot_url:-https://germguard.example/screenshots}
    shots=""
    for shot in "main:The main screen" "collection:Characters, masks and virus skins to unlock" "level:Smashing viruses in a level"; do
      name=${shot%%:*}
      [ -f "$share/germguard/screenshots/$name.png" ] || continue
      kind=""; [ "$name" = main ] && kind=' type="default"'
      shots+="    <screenshot$kind>\n      <caption>${shot#*:}</caption>\n      <image type=\"source\" width=\"1280\" height=\"720\">$base/$name.png</image>\n    </screenshot>\n"
    done
    sed -e "s#@VERSION@#$version#" -e "s#@DATE@#$(date -u +%F)#" -e "s#@SCREENSHOTS@#$shots#" \
      tools/publish/germguard.metainfo.xml > "$share/metainfo/$app_id.metainfo.xml"
    tar -C "$work" -czf "$out/germguard-linux-x64.tar.gz" germguard
    rm -rf "$pkg"
    ;;
  win-x64)
    echo "publish: win-x64"
    # A windowed program: no console window opens beside the game.
    publish win-x64 "$work/GermGuard" -p:GermGuardWindowed=true
    cp "$work/icon/germguard.ico" "$work/GermGuard/"
    rm -f "$out/germguard-win-x64.zip"
    (cd "$work" && python3 -m zipfile -c "$out/germguard-win-x64.zip" GermGuard)
    rm -rf "$work/GermGuard"
    ;;
  *) echo "publish: no such target $rid (linux-x64, win-x64)" >&2; exit 2 ;;
  esac
done
ls -l "$out"
