#!/bin/sh
# Puts Brassvale on this user's desktop menu and PATH, from wherever this folder was unpacked: a "brassvale" link in
# ~/.local/bin, the icons, and a menu entry that starts this folder's launcher. No root needed; run it again after
# moving the folder. ./uninstall.sh takes it all away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
launcher=$here/brassvale
[ -x "$launcher" ] || { echo "install.sh: no launcher at $launcher" >&2; exit 1; }
: "${HOME:?install.sh: HOME is not set}"

# The XDG rules ignore a relative value.
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin
applications=$data/applications

mkdir -p "$bin" "$applications"
ln -sfn "$launcher" "$bin/brassvale"

for folder in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$folder")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$folder/brassvale.png" "$data/icons/hicolor/$size/apps/brassvale.png"
done

# A menu entry's Exec is quoted, with \ " ` $ escaped inside the quotes and every \ doubled again by the key's own
# string rules (the desktop entry specification).
exec_path=$(printf '%s' "$launcher" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
entry=$applications/brassvale.desktop
temp=$applications/.brassvale.desktop.$$
cat >"$temp" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Brassvale
Name[zh_CN]=黄铜谷
GenericName=Factory idle game
GenericName[zh_CN]=工厂放置游戏
Comment=A portrait factory idle game
Comment[zh_CN]=竖屏工厂放置游戏
Exec="$exec_path"
Icon=brassvale
Terminal=false
Categories=Game;Simulation;
Keywords=idle;clicker;factory;
StartupWMClass=Brassvale
DESKTOP
mv "$temp" "$entry"
# No icon or menu caches are made: a cache in the home that nobody keeps up to date hides what other programs add later.

echo "Brassvale is on the menu (\"Brassvale\", 黄铜谷) and starts with: brassvale"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH yet: the menu entry works; log in again, or add it, for the command)" ;;
esac
