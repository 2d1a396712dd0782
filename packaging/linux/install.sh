#!/usr/bin/env bash
# Installs Catapult Keep for the current user from the folder this script is in: the game into
# ~/.local/bin, its menu entry, icon and metadata into ~/.local/share. Run it again to update;
# run it with --remove to take everything out again (progress and settings are kept).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
bin="${HOME}/.local/bin"
share="${XDG_DATA_HOME:-${HOME}/.local/share}"
apps="$share/applications"
icons="$share/icons/hicolor/256x256/apps"
meta="$share/metainfo"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$bin/CatapultKeep" "$apps/catapult-keep.desktop" "$icons/catapult-keep.png" "$meta/catapult-keep.metainfo.xml"
  echo "Catapult Keep removed (progress and settings are kept)."
  exit 0
fi
mkdir -p "$bin" "$apps" "$icons" "$meta"
install -m 755 "$here/CatapultKeep" "$bin/CatapultKeep"
install -m 644 "$here/catapult-keep.png" "$icons/catapult-keep.png"
install -m 644 "$here/catapult-keep.metainfo.xml" "$meta/catapult-keep.metainfo.xml"
# The menu entry names the game by its full path, so it starts without ~/.local/bin on the PATH.
# The path is quoted as a menu entry's Exec takes it (a home folder may hold a space, a quote or
# an ampersand): \ " ` $ escaped inside the quotes, then every backslash doubled for the file's
# own escapes, and % doubled.
exec_path=$(printf '%s' "$bin/CatapultKeep" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/catapult-keep.desktop" > "$apps/catapult-keep.desktop"
chmod 644 "$apps/catapult-keep.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Catapult Keep installed: $bin/CatapultKeep and a menu entry."
