#!/usr/bin/env bash
# Fetches the emoji icon sets the sample pictures come from into .cache/ (ignored), where the content tool's
# build-samples command finds them: OpenMoji (npm package @iconify-json/openmoji, CC BY-SA 4.0) and Fluent
# Emoji Flat (@iconify-json/fluent-emoji-flat, MIT). Only needed to change which icons the samples use: the
# icons in use are kept in content/source/*-selection.json, so a rebuild works without them.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v npm >/dev/null 2>&1 || { echo "npm is needed to fetch the icon sets"; exit 1; }
fetch() { # folder package version
  local dest=.cache/$1
  rm -rf "$dest"
  mkdir -p "$dest"
  (cd "$dest" && npm pack "$2@$3" --silent >/dev/null && tar xzf ./*.tgz && rm -f ./*.tgz)
  test -f "$dest/package/icons.json"
  echo "$2 $3 in $dest/package/icons.json"
}
fetch openmoji @iconify-json/openmoji "${OPENMOJI_VERSION:-1.2.29}"
fetch fluent @iconify-json/fluent-emoji-flat "${FLUENT_VERSION:-1.2.6}"
