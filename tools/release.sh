#!/usr/bin/env bash
# Makes a release from the source tree into dist/ (or --out DIR):
#   fryday-VERSION-linux-x64.tar.gz, fryday-VERSION-linux-arm64.tar.gz   the game with install.sh, uninstall.sh,
#                                                                         a menu entry, icons and AppStream metainfo
#   fryday-VERSION-win-x64.zip, fryday-VERSION-osx-arm64.tar.gz         the game's folder
#   screenshots/*.png   taken by the game itself under Xvfb, named in the metainfo
#   SHA256SUMS
# Each build is self-contained (no .NET needed on the player's machine), ReadyToRun, with only the .NET
# libraries trimmed. A platform whose runtime pack the package source does not have is skipped with a message.
#
# usage: tools/release.sh [--out DIR] [--rid RID]... [--screenshot-url URL] [--keep-work]
#   --rid may be repeated; the default is all four platforms.
#   --screenshot-url: where screenshots/ will be published (the metainfo names its files under it).
# Needs: the .NET SDK, xvfb-run (screenshots), tar, gzip, and zip or python3 (the Windows build);
# desktop-file-validate and appstreamcli check the menu entry and metainfo when they are installed.
set -euo pipefail
shopt -u patsub_replacement 2>/dev/null || true

root=$(cd "$(dirname "$0")/.." && pwd)
app=org.fryday.Fryday
out=$root/dist
rids=()
screenshot_url=
keep_work=0

while [ $# -gt 0 ]; do
  case $1 in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --rid) rids+=("${2:?--rid needs a runtime identifier}"); shift 2 ;;
    --screenshot-url) screenshot_url=${2:?--screenshot-url needs an address}; shift 2 ;;
    --keep-work) keep_work=1; shift ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 linux-arm64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Fryday.Desktop/Fryday.Desktop.csproj" | head -1)
[ -n "$version" ] || { echo "release: no <Version> in Fryday.Desktop.csproj" >&2; exit 1; }
screenshot_url=${screenshot_url:-https://fryday.example/releases/$version/screenshots}
screenshot_url=${screenshot_url%/}
# The release's date and file times come from the last commit, so the same tree makes the same archives.
epoch=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
date=$(date -u -d "@$epoch" +%Y-%m-%d)

# Builds go to a work folder of their own (--artifacts-path), never into the source tree's bin/ and obj/,
# so a release does not disturb a developer's or a test's build of the same projects.
work=$out/.work
rm -rf "$work" "$out/screenshots" "$out/SHA256SUMS"
rm -f "$out"/fryday-"$version"-*
mkdir -p "$work"
cleanup() { [ "$keep_work" = 1 ] || rm -rf "$work"; }
trap cleanup EXIT

say() { printf '\n== %s\n' "$*"; }

# Runtime packs that the package source refuses show up as these restore errors.
refused_pack='NU1101|NU1102|NU1103|NU1301|NETSDK1112|NETSDK1094'

built=()
skipped=()
for rid in "${rids[@]}"; do
  say "publishing $rid"
  log=$work/publish-$rid.log
  if dotnet publish "$root/src/Fryday.Desktop" -c Release -r "$rid" --self-contained \
      --artifacts-path "$work/build-$rid" -o "$work/publish-$rid" -nologo -clp:NoSummary >"$log" 2>&1; then
    built+=("$rid")
    echo "ok: $(du -sh "$work/publish-$rid" | cut -f1)"
  elif grep -qE "$refused_pack" "$log"; then
    skipped+=("$rid")
    echo "SKIPPED $rid: its runtime pack (or a native package for it) could not be restored from the package source:"
    grep -E "$refused_pack" "$log" | sed 's/^ */  /' | sort -u | head -5
  else
    cat "$log" >&2
    echo "release: publishing $rid failed" >&2
    exit 1
  fi
done
[ ${#built[@]} -gt 0 ] || { echo "release: nothing could be built" >&2; exit 1; }

# The first scenes' drawn art ships with every platform. A publish for this machine bakes its own; the others
# cannot run here and take a copy (the pixels do not depend on the platform), from a build for this machine if need be.
say "drawn art"
art=
for rid in "${built[@]}"; do [ -f "$work/publish-$rid/drawn-art/views.txt" ] && { art=$work/publish-$rid/drawn-art; break; }; done
if [ -z "$art" ]; then
  dotnet build "$root/src/Fryday.Desktop" -c Release --artifacts-path "$work/build-host" -nologo -clp:NoSummary >"$work/build-host.log" 2>&1 \
    || { cat "$work/build-host.log" >&2; echo "release: the build that bakes the drawn art failed" >&2; exit 1; }
  art=$(dirname "$(find "$work/build-host/bin" -path '*/drawn-art/views.txt' | head -1)")
  [ -f "$art/views.txt" ] || { echo "release: the build for this machine baked no drawn art" >&2; exit 1; }
fi
for rid in "${built[@]}"; do
  d=$work/publish-$rid/drawn-art
  [ "$d" = "$art" ] && continue
  rm -rf "$d"
  cp -a "$art" "$d"
done
echo "ok: $(find "$art" -name '*.px' | wc -l) images, $(du -sh "$art" | cut -f1), for views $(paste -sd' ' "$art/views.txt")"

has() { local r; for r in "${built[@]}"; do [ "$r" = "$1" ] && return 0; done; return 1; }

# The icon is the window's own: the sprite that assets/config.json names as "windowIcon".
icon_sprite=$(grep -oE '"windowIcon"[[:space:]]*:[[:space:]]*"[^"]+"' "$root/assets/config.json" \
  | head -1 | sed -E 's/.*:[[:space:]]*"([^"]+)"$/\1/' || true)
icon_svg="$root/assets/Resources/$icon_sprite.svg"
[ -n "$icon_sprite" ] && [ -f "$icon_svg" ] || icon_svg=
[ -n "$icon_svg" ] || { echo "release: the window's icon '$icon_sprite' is not under assets/" >&2; exit 1; }
say "icons from ${icon_svg#"$root"/}"
dotnet run --project "$root/tools/SvgPreview" -c Release --artifacts-path "$work/build-tools" -- \
  --icons "$work/icons" "$app" "$icon_svg" 16 32 48 64 128 256 512

# Screenshots: the game plays itself (the fries) in a virtual window and captures its own frames.
# Game times of the self-played fries at --speed 4 (faster runs step too coarsely to land on these moments).
shots=(4.7:menu:"The main menu" 9.65:hub:"Choosing the next dish" 20:peeling:"Peeling a potato" 92:frying:"Frying the fries")
shot_xml=
if has linux-x64 && [ "$(uname -sm)" = "Linux x86_64" ]; then
  say "screenshots"
  command -v xvfb-run >/dev/null 2>&1 || { echo "release: xvfb-run is needed for the screenshots (apt-get install xvfb xauth)" >&2; exit 1; }
  mkdir -p "$out/screenshots"
  capture=()
  for s in "${shots[@]}"; do
    IFS=: read -r t name _ <<<"$s"
    capture+=(--capture "$t:$out/screenshots/$name.png")
  done
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1600x1200x24" "$work/publish-linux-x64/Fryday.Desktop" \
    --data-dir "$work/shots-data" --seed 1 --autoplay --speed 4 --quit-after 92.5 "${capture[@]}" >"$work/shots.log" 2>&1 \
    || { cat "$work/shots.log" >&2; echo "release: the game failed while taking screenshots" >&2; exit 1; }
  for s in "${shots[@]}"; do
    IFS=: read -r _ name caption <<<"$s"
    png=$out/screenshots/$name.png
    [ -s "$png" ] || { cat "$work/shots.log" >&2; echo "release: no screenshot $png" >&2; exit 1; }
    # PNG width and height are the big-endian words at bytes 16 and 20.
    w=$(od -An -tu1 -j16 -N4 "$png" | awk '{print $1*16777216+$2*65536+$3*256+$4}')
    h=$(od -An -tu1 -j20 -N4 "$png" | awk '{print $1*16777216+$2*65536+$3*256+$4}')
    type=; [ -z "$shot_xml" ] && type=' type="default"'
    shot_xml+="    <screenshot$type>
      <caption>$caption</caption>
      <image type=\"source\" width=\"$w\" height=\"$h\">$screenshot_url/$name.png</image>
    </screenshot>
"
  done
  shot_xml=${shot_xml%$'\n'}
else
  echo "no screenshots: they are taken with the linux-x64 build on a linux-x64 machine"
fi

metainfo=$(<"$root/packaging/$app.metainfo.xml.in")
metainfo=${metainfo//@VERSION@/"$version"}
metainfo=${metainfo//@DATE@/"$date"}
metainfo=${metainfo//@SCREENSHOTS@/"$shot_xml"}
[ -n "$shot_xml" ] || metainfo=$(printf '%s\n' "$metainfo" | grep -v -e '<screenshots>' -e '</screenshots>' -e '^$')
printf '%s\n' "$metainfo" >"$work/$app.metainfo.xml"

say "checking the menu entry and the metainfo"
sample=$work/$app.desktop
sed -e 's|@EXEC@|"/usr/lib/fryday/Fryday.Desktop"|' -e 's|@TRYEXEC@|/usr/lib/fryday/Fryday.Desktop|' "$root/packaging/$app.desktop.in" >"$sample"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$sample" && echo "desktop entry: valid"
else echo "desktop-file-validate is not installed: the menu entry is not checked"; fi
if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net "$work/$app.metainfo.xml"
else echo "appstreamcli is not installed: the metainfo is not checked"; fi

tar_dir() { # ARCHIVE PARENT NAME: a gzipped tarball of PARENT/NAME with fixed owners, order and times
  tar -C "$2" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$3" | gzip -9n >"$1"
}

for rid in "${built[@]}"; do
  name=fryday-$version-$rid
  stage=$work/stage-$rid
  rm -rf "$stage"
  mkdir -p "$stage/$name"
  say "packaging $name"
  case $rid in
    linux-*)
      d=$stage/$name
      cp -a "$work/publish-$rid" "$d/game"
      install -Dm644 "$root/packaging/$app.desktop.in" "$d/share/applications/$app.desktop.in"
      install -Dm644 "$work/$app.metainfo.xml" "$d/share/metainfo/$app.metainfo.xml"
      mkdir -p "$d/share/icons"
      cp -a "$work/icons" "$d/share/icons/hicolor"
      install -m755 "$root/packaging/install.sh" "$root/packaging/uninstall.sh" "$d/"
      install -m644 "$root/packaging/README.txt" "$d/"
      tar_dir "$out/$name.tar.gz" "$stage" "$name"
      ;;
    osx-*)
      cp -a "$work/publish-$rid/." "$stage/$name/"
      tar_dir "$out/$name.tar.gz" "$stage" "$name"
      ;;
    win-*)
      cp -a "$work/publish-$rid/." "$stage/$name/"
      find "$stage/$name" -exec touch -h -d "@$epoch" {} +
      if command -v zip >/dev/null 2>&1; then (cd "$stage" && zip -qrX9 "$out/$name.zip" "$name")
      else (cd "$stage" && python3 -m zipfile -c "$out/$name.zip" "$name"); fi
      ;;
  esac
done

(cd "$out" && sha256sum fryday-"$version"-* $( [ -d screenshots ] && echo screenshots/*.png ) >SHA256SUMS)

say "release $version in $out"
printf '  %-14s %10s %10s  %s\n' platform installed download file
for rid in "${built[@]}"; do
  f=$(ls "$out"/fryday-"$version"-"$rid".* | head -1)
  printf '  %-14s %9sM %9sM  %s\n' "$rid" \
    "$(du -sm "$work/publish-$rid" | cut -f1)" "$(( ($(stat -c %s "$f") + 524287) / 1048576 ))" "$(basename "$f")"
done
for rid in "${skipped[@]}"; do printf '  %-14s %s\n' "$rid" "skipped: its runtime pack could not be restored"; done
