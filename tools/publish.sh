#!/usr/bin/env bash
# Builds to ship: one self-contained file per platform that runs when copied alone.
#
#   tools/publish.sh                      # linux-x64, win-x64 and osx-arm64 into artifacts/publish/
#   tools/publish.sh linux-x64            # one platform
#   tools/publish.sh --out DIR win-x64    # somewhere else
#
# The version is the release tag on this commit (v1.2.0 gives 1.2.0), else the project's
# VersionPrefix (Directory.Build.props). Beside the Linux file go its menu entry, icon, metadata
# and an install script for the current user; the file itself needs none of them.
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts/publish
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] && [ -n "$2" ] || { echo "--out needs a folder: tools/publish.sh --out DIR [platform...]" >&2; exit 2; }
      out="$2"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "unknown argument: $1 (platforms: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

version_args=()
version=$(sed -n 's:.*<VersionPrefix>\(.*\)</VersionPrefix>.*:\1:p' Directory.Build.props | head -n 1)
if tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null); then
  version="${tag#v}"
  version_args=("-p:Version=$version")
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for rid in "${rids[@]}"; do
  dest="$out/$rid"
  rm -rf "$dest"
  echo "== $rid"
  dotnet publish src/CatapultKeep.Desktop -c Release -r "$rid" -p:ShipBuild=true "${version_args[@]}" -o "$dest" -nologo -v quiet
  # Symbols of the game's own libraries are copied beside the file; the shipped file embeds its own.
  rm -f "$dest"/*.pdb
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/catapult-keep.desktop packaging/linux/install.sh "$dest/"
    cp src/CatapultKeep.Desktop/assets/icon/icon.png "$dest/catapult-keep.png"
    sed "s/@VERSION@/$version/" packaging/linux/catapult-keep.metainfo.xml > "$dest/catapult-keep.metainfo.xml"
  fi
  ls -l "$dest" | tail -n +2
done
