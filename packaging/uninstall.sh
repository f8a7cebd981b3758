#!/usr/bin/env bash
# Removes Fryday: every file that install.sh put under its prefix (as listed in installed-files), the folders
# it made there once they are empty, and the game's own files for this user (settings, logs, drawn-art cache).
# The child's pictures (in the Pictures folder, under Kettlebay) are never touched.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
prefix=
keep_settings=0
quiet=0

usage() {
  cat <<EOF
usage: uninstall.sh [--prefix DIR] [--keep-settings]

Removes the game installed under DIR (~/.local unless given, or the install this script belongs to).
--keep-settings keeps the game's settings file for a later install. Pictures are always kept.
EOF
}

while [ $# -gt 0 ]; do
  case $1 in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    --keep-settings) keep_settings=1; shift ;;
    --quiet) quiet=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

if [ -n "$prefix" ]; then
  case $prefix in /*) ;; *) prefix=$PWD/$prefix ;; esac
  manifest=${prefix%/}/lib/fryday/installed-files
elif [ -f "$here/installed-files" ]; then
  manifest=$here/installed-files
else
  manifest=${HOME:?HOME is not set}/.local/lib/fryday/installed-files
fi
[ -f "$manifest" ] || { echo "uninstall.sh: no install found ($manifest is missing)" >&2; exit 1; }

# Read the whole list first: the list itself is among the files removed.
recorded_prefix=
files=()
dirs=()
while IFS=$'\t' read -r kind path; do
  case $kind in
    p) recorded_prefix=$path ;;
    f) files+=("$path") ;;
    d) dirs+=("$path") ;;
  esac
done <"$manifest"
[ -n "$recorded_prefix" ] || { echo "uninstall.sh: $manifest does not say where the game was installed" >&2; exit 1; }

# Only paths under the recorded prefix are touched, whatever the list says.
inside() { case $1 in "$recorded_prefix"/*) return 0 ;; *) return 1 ;; esac; }

for f in "${files[@]}"; do
  if inside "$f"; then rm -f -- "$f"; else echo "uninstall.sh: skipped $f (outside $recorded_prefix)" >&2; fi
done
# Folders were recorded parents first: remove them children first, and only when nothing else is in them.
for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
  d=${dirs[i]}
  # (install may have made the prefix and folders above it too; rmdir leaves any that are not empty)
  case $recorded_prefix/ in "$d"/*) rmdir -- "$d" 2>/dev/null || true; continue ;; esac
  inside "$d" && rmdir -- "$d" 2>/dev/null || true
done

hicolor=$recorded_prefix/share/icons/hicolor
if [ -f "$hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$hicolor" || true
fi
if [ -f "$recorded_prefix/share/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$recorded_prefix/share/applications" || true
fi

# The game's own files for this user, where the game keeps them (the same rules as the game's).
home=${HOME:?HOME is not set}
config=${XDG_CONFIG_HOME:-$home/.config}/fryday
state=${XDG_STATE_HOME:-$home/.local/state}/fryday
cache=${XDG_CACHE_HOME:-$home/.cache}/fryday
pictures=${XDG_PICTURES_DIR:-$home/Pictures}/Kettlebay

# A folder holding the pictures is never removed, however the folders are set up.
remove_tree() {
  case $pictures/ in "$1"/*) echo "uninstall.sh: kept $1 (the pictures are in it)" >&2; return 0 ;; esac
  rm -rf -- "$1"
}
remove_tree "$state"
remove_tree "$cache"
if [ "$keep_settings" = 1 ]; then
  remove_tree "$config/cache"
else
  remove_tree "$config"
fi

if [ "$quiet" = 0 ]; then
  echo "Fryday is removed from $recorded_prefix."
  [ -d "$pictures" ] && echo "The pictures are kept in $pictures."
fi
exit 0
