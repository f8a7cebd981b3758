#!/usr/bin/env bash
# Installs Fryday from this unpacked folder for the current user (under ~/.local), or under --prefix DIR.
# Every file and folder it makes is written to DIR/lib/fryday/installed-files, so that uninstall.sh removes
# exactly those and nothing else. It never runs the game and never uses the network.
set -Eeuo pipefail
shopt -u patsub_replacement 2>/dev/null || true

app=org.fryday.Fryday
here=$(cd "$(dirname "$0")" && pwd)
prefix=${HOME:?HOME is not set}/.local

usage() {
  cat <<EOF
usage: ./install.sh [--prefix DIR]

Puts the game under DIR/lib/fryday, a menu entry and icons under DIR/share and a "fryday" command
in DIR/bin. DIR is ~/.local unless given. An earlier install there is replaced; its settings stay.
EOF
}

while [ $# -gt 0 ]; do
  case $1 in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done
case $prefix in /*) ;; *) prefix=$PWD/$prefix ;; esac
case $prefix in *$'\n'* | *$'\t'*) echo "install.sh: a folder name with a line break or tab is not supported" >&2; exit 2 ;; esac
prefix=${prefix%/}

for part in game/Fryday.Desktop "share/applications/$app.desktop.in" "share/metainfo/$app.metainfo.xml" uninstall.sh; do
  [ -e "$here/$part" ] || { echo "install.sh: $part is missing beside this script; unpack the whole download again" >&2; exit 1; }
done

lib=$prefix/lib/fryday
manifest=$lib/installed-files

# Replace an earlier install in the same place (keeping the player's settings).
if [ -f "$manifest" ] && [ -f "$lib/uninstall.sh" ]; then
  bash "$lib/uninstall.sh" --prefix "$prefix" --keep-settings --quiet
fi

# Folders that do not exist yet are made and recorded, parents first, so uninstall can take them away again.
made_dirs=()
dir() {
  local d=$1 missing=()
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  local m
  for m in "${missing[@]}"; do
    mkdir "$m"
    made_dirs+=("$m")
    [ -f "$manifest" ] && printf 'd\t%s\n' "$m" >>"$manifest"
  done
  return 0
}

dir "$lib"
{
  printf 'p\t%s\n' "$prefix"
  for m in "${made_dirs[@]}"; do printf 'd\t%s\n' "$m"; done
  printf 'f\t%s\n' "$manifest"
} >"$manifest"

# The uninstaller goes first, so a failure half-way can be undone with it.
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/uninstall.sh"
printf 'f\t%s\n' "$lib/uninstall.sh" >>"$manifest"
trap 'echo "install.sh: the install did not finish; removing what it put there" >&2; bash "$lib/uninstall.sh" --prefix "$prefix" --keep-settings --quiet || true' ERR

# put SOURCE TARGET MODE: one file, recorded.
put() {
  dir "$(dirname "$2")"
  cp "$1" "$2"
  chmod "$3" "$2"
  printf 'f\t%s\n' "$2" >>"$manifest"
}

# The game: the executable, its runtime and libraries, and its assets.
while IFS= read -r -d '' f; do
  f=${f#./}
  mode=644
  [ -x "$here/game/$f" ] && mode=755
  put "$here/game/$f" "$lib/$f" "$mode"
done < <(cd "$here/game" && find . -type f -print0)

exe=$lib/Fryday.Desktop

# A "fryday" command, unless something else of that name is already there.
dir "$prefix/bin"
if [ -e "$prefix/bin/fryday" ] || [ -L "$prefix/bin/fryday" ]; then
  echo "install.sh: $prefix/bin/fryday already exists and is left as it is" >&2
else
  ln -s "$exe" "$prefix/bin/fryday"
  printf 'f\t%s\n' "$prefix/bin/fryday" >>"$manifest"
fi

# The menu entry starts the executable itself, with no shell and no arguments from outside. The path is
# quoted as one word of Exec (\, ", `, $ escaped), then escaped as a desktop-file string (\ doubled, % doubled).
exec_word=$exe
exec_word=${exec_word//\\/\\\\}
exec_word=${exec_word//\"/\\\"}
exec_word=${exec_word//\`/\\\`}
exec_word=${exec_word//\$/\\\$}
exec_word="\"$exec_word\""
exec_word=${exec_word//\\/\\\\}
exec_word=${exec_word//%/%%}
try_exec=${exe//\\/\\\\}
entry=$(<"$here/share/applications/$app.desktop.in")
entry=${entry//@EXEC@/"$exec_word"}
entry=${entry//@TRYEXEC@/"$try_exec"}
dir "$prefix/share/applications"
printf '%s\n' "$entry" >"$prefix/share/applications/$app.desktop"
chmod 644 "$prefix/share/applications/$app.desktop"
printf 'f\t%s\n' "$prefix/share/applications/$app.desktop" >>"$manifest"

put "$here/share/metainfo/$app.metainfo.xml" "$prefix/share/metainfo/$app.metainfo.xml" 644

for icon in "$here"/share/icons/hicolor/*/apps/"$app".png; do
  [ -e "$icon" ] || continue
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$prefix/share/icons/hicolor/$size/apps/$app.png" 644
done

trap - ERR

# Refresh the desktop's caches only where they already exist: making a new one would leave a file behind.
hicolor=$prefix/share/icons/hicolor
if [ -f "$hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$hicolor" || true
fi
touch "$hicolor" 2>/dev/null || true
if [ -f "$prefix/share/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$prefix/share/applications" || true
fi

cat <<EOF
Fryday is installed in $lib.
Start it from the desktop's menu (Games > Fryday), or with: $prefix/bin/fryday
To remove it: $lib/uninstall.sh
EOF
