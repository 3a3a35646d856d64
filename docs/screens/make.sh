#!/usr/bin/env bash
# Photographs every screen, headless, at 540x960, 547x972 (the default window on a 1920x1080 display) and 1080x1920
# into this folder as SCREEN_WxH.png: the game's
# --gallery scenes, the choice panel's lock and pick (choice.txt), the cards with a designer's longest names and
# descriptions, the shell's own screens from a first launch (shell.txt), a passed check, a failing interval's last
# seconds and the verdict (runstands.txt), a choice put aside with "稍后选择" and picked from the badge ten seconds
# later (choicelater.txt), the menu with a best run (records.json), and the HUD on a window narrower than 9:16.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$repo/src/Brassvale" -c Release -o "$work/bin" -nologo -v q >/dev/null
export ALSOFT_DRIVERS=null

# run [options…]: one headless run with its own empty settings folder (or $SETTINGS); its log is shown only when it fails.
run() {
    local settings=${SETTINGS:-$(mktemp -d -p "$work")}
    dotnet "$work/bin/Brassvale.dll" --headless --fast --seed 7 --settings-dir "$settings" "$@" >"$work/last.log" 2>&1 || {
        echo "the game failed ($*); its log:" >&2
        cat "$work/last.log" >&2
        exit 1
    }
}

# script SIZE FILE [options…]: plays an input script in a folder of its own and files its pictures under SIZE.
script() {
    local size=$1 file=$2
    shift 2
    local shots="$work/shots-$size-$(basename "$file" .txt)"
    mkdir -p "$shots"
    (cd "$shots" && run --size "$size" --script "$file" "$@")
    for shot in "$shots"/*.png; do
        mv "$shot" "$here/$(basename "$shot" .png)_$size.png"
    done
}

# The shipped tables with every technology given a long name and the longest description.
cp -r "$repo/src/Brassvale/assets" "$work/long"
awk -F, 'BEGIN { OFS = "," } /^[0-9]/ { $2 = "薛定谔·自动产出·加强版"; $4 = "每 {0} 秒免费购买一个随机已解锁科技；每多一个间隔 ÷1.15（最短 8 秒）" } { print }' \
    "$repo/src/Brassvale/assets/Config/glossary.csv" >"$work/long/Config/glossary.csv"

# A run that comes to its checks quickly: an interval of 15 s, quotas of 100 then 5000, no milestone choices.
cp -r "$repo/src/Brassvale/assets" "$work/short"
sed -i 's/^demand_interval,.*/demand_interval,15/; s/^dda_enabled,.*/dda_enabled,0/' "$work/short/Config/game_config.csv"
printf '0,100\n1,5000\n' >"$work/short/Config/market_demand.csv"
printf '# none\n' >"$work/short/Config/choice_triggers.csv"

# A run whose first two choice milestones come after 40 and 120 tokens, the second offering two choices at once.
cp -r "$repo/src/Brassvale/assets" "$work/later"
printf '# kind,threshold\ntoken,40\ntoken,120\ntoken,120\n' >"$work/later/Config/choice_triggers.csv"

rm -f "$here"/*.png
for size in 540x960 547x972 1080x1920; do
    for scene in drawer stats career hud check_banner bankrupt bankrupt_record toast token_fx ui; do
        run --size "$size" --gallery "$scene" --frames 45 --screenshot "$here/${scene}_$size.png"
    done
    run --size "$size" --gallery choice --frames 45 --assets "$work/long" --screenshot "$here/choice_long_$size.png"
    script "$size" "$here/choice.txt" --gallery choice
    script "$size" "$here/shell.txt"
    # Consent given and the story seen, so the script can skip the story.
    seen=$(mktemp -d -p "$work")
    printf '{\n  "PrivacyConsentVersion": "2",\n  "qv_story_seen": 1\n}\n' >"$seen/settings.json"
    SETTINGS="$seen" script "$size" "$here/runstands.txt" --assets "$work/short"
    seen=$(mktemp -d -p "$work")
    printf '{\n  "PrivacyConsentVersion": "2",\n  "qv_story_seen": 1\n}\n' >"$seen/settings.json"
    SETTINGS="$seen" script "$size" "$here/choicelater.txt" --assets "$work/later"
    # The menu of a player who has played before: consent given, and a best run of 05:12 in records.json.
    played=$(mktemp -d -p "$work")
    printf '{\n  "PrivacyConsentVersion": "2"\n}\n' >"$played/settings.json"
    cp "$here/records.json" "$played/records.json"
    dotnet "$work/bin/Brassvale.dll" --headless --seed 7 --settings-dir "$played" --size "$size" --frames 90 \
        --screenshot "$here/menu_best_$size.png" >"$work/last.log" 2>&1 || { cat "$work/last.log" >&2; exit 1; }
done
run --size 1440x3200 --gallery hud --frames 45 --screenshot "$here/hud_1440x3200.png"

ls "$here"/*.png
