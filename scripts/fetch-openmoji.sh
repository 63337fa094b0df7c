#!/usr/bin/env bash
# Fetches the OpenMoji icon set (npm package @iconify-json/openmoji, CC BY-SA 4.0) into .cache/openmoji,
# where the content tool's build-samples command finds it. Only needed to change which icons the samples
# use: the icons in use are kept in content/source/openmoji-selection.json, so a rebuild works without it.
set -euo pipefail
cd "$(dirname "$0")/.."
dest=.cache/openmoji
version=${OPENMOJI_VERSION:-1.2.29}
command -v npm >/dev/null 2>&1 || { echo "npm is needed to fetch the icon set"; exit 1; }
rm -rf "$dest"
mkdir -p "$dest"
(cd "$dest" && npm pack "@iconify-json/openmoji@$version" --silent >/dev/null && tar xzf iconify-json-openmoji-*.tgz && rm -f iconify-json-openmoji-*.tgz)
test -f "$dest/package/icons.json"
echo "OpenMoji $version in $dest/package/icons.json"
