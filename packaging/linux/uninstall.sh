#!/bin/sh
# Takes away what install.sh put in place: the menu entry, the icons and the "brassvale" link. The game's folder,
# its settings and its saves stay; the README says where those are.
set -eu

: "${HOME:?uninstall.sh: HOME is not set}"
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin

rm -f "$data/applications/brassvale.desktop"
for icon in "$data"/icons/hicolor/*/apps/brassvale.png; do
    if [ -e "$icon" ]; then rm -f "$icon"; fi
done
# Only a link that is ours: a brassvale command the player put there some other way stays.
if [ -L "$bin/brassvale" ] && case "$(readlink "$bin/brassvale")" in */brassvale) true ;; *) false ;; esac; then
    rm -f "$bin/brassvale"
fi

echo "Brassvale is off the menu. Its settings and saves are still in ${XDG_CONFIG_HOME:-$HOME/.config}/brassvale."
