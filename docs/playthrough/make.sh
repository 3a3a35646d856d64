#!/usr/bin/env bash
# Plays the game headless and writes every picture of this folder again:
#   1. playthrough.txt from an empty settings folder (first launch to quitting from the menu),
#   2. second_launch.txt with the same folder (no consent gate any more),
#   3. restriction.txt with the deployment setting "1050 after 30 s of play",
#   4. hud_mid_run.txt at 1080x1920, 1440x3200 and 1920x1080;
# 3 and 4 each in a copy of the first launch's folder without its kept run (run.json), so they start a fresh run.
# Seeded and stepped at exactly 1/60 s of game time per headless frame, as fast as the machine goes (--fast), so the
# same commit gives the same pictures. Needs only the .NET SDK; takes well under a minute once built.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

artifacts=${BRASSVALE_ARTIFACTS:-$work/artifacts}
echo "building into $artifacts"
dotnet build "$repo/src/Brassvale" -c Release --artifacts-path "$artifacts" -nologo -v q
game=$artifacts/bin/Brassvale/release/Brassvale.dll

export ALSOFT_DRIVERS=null
seed=15

# play SCRIPT SETTINGS_DIR [options…]: runs in this folder, so the screenshots land here.
play() {
    local script=$1 settings=$2
    shift 2
    echo "playing $(basename "$script")${*:+ ($*)}"
    (cd "$here" && dotnet "$game" --headless --fast --seed "$seed" --settings-dir "$settings" --script "$script" "$@" >"$work/last.log" 2>&1) || {
        echo "the game failed; its log:" >&2
        cat "$work/last.log" >&2
        exit 1
    }
}

rm -f "$here"/[0-9][0-9]_*.png

settings=$work/settings
play "$here/playthrough.txt" "$settings"
if [ -e "$here/99_still_running.png" ]; then
    echo "退出游戏 did not end the program" >&2
    exit 1
fi
[ -s "$settings/settings.json" ] || { echo "the first launch stored no settings" >&2; exit 1; }

# The restriction and HUD runs start a fresh run (story and all) with consent already given: each plays in a copy
# of the first launch's folder without the run it kept.
consented=$work/consented
cp -r "$settings" "$consented"
rm -f "$consented/run.json"
play "$here/second_launch.txt" "$settings"

rm -rf "$work/restricted"
cp -r "$consented" "$work/restricted"
BRASSVALE_KIV_RESTRICT_CODE=1050 BRASSVALE_KIV_RESTRICT_AFTER=30 play "$here/restriction.txt" "$work/restricted"

number=26
for size in 1080x1920 1440x3200 1920x1080; do
    rm -rf "$work/sizes"
    cp -r "$consented" "$work/sizes"
    play "$here/hud_mid_run.txt" "$work/sizes" --size "$size"
    mv "$here/hud.png" "$here/${number}_hud_$size.png"
    number=$((number + 1))
done

ls -l "$here"/*.png
