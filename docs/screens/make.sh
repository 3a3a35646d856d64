#!/usr/bin/env bash
# Photographs each screen alone (the game's --gallery scenes), headless, into this folder.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Brassvale -c Release -o /tmp/brassvale-screens >/dev/null
run() { ALSOFT_DRIVERS=null dotnet /tmp/brassvale-screens/Brassvale.dll --headless --settings-dir "$(mktemp -d)" "$@"; }
for scene in drawer stats hud bankrupt toast token_fx ui; do
  run --gallery "$scene" --frames 45 --screenshot "docs/screens/$scene.png"
done
run --gallery choice --script docs/screens/choice.txt
