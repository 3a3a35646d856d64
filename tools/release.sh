#!/usr/bin/env bash
# Builds the release packages: self-contained, ReadyToRun, trimmed of the runtime parts the game never calls.
#   tools/release.sh [--only RID]... [OUT]      (OUT defaults to dist/)
# RID is linux-x64, win-x64, osx-arm64 or osx-x64; without --only all four are built. Beside the packages go the
# symbols archive and SHA256SUMS; the same commit builds the same bytes. The linux-x64 package is unpacked into a
# temporary folder and played headless with no SDK on the PATH, and the win-x64 one is played under Wine when wine
# and Xvfb are on this machine.
set -euo pipefail
# A failing step inside $(…) stops the script too.
shopt -s inherit_errexit

repo=$(cd "$(dirname "$0")/.." && pwd)
all=(linux-x64 win-x64 osx-arm64 osx-x64)
only=()
out=
while [ $# -gt 0 ]; do
    case "$1" in
        --only)
            [ $# -ge 2 ] || { echo "release.sh: --only needs one of: ${all[*]}" >&2; exit 2; }
            case " ${all[*]} " in *" $2 "*) ;; *) echo "release.sh: unknown platform \"$2\" (${all[*]})" >&2; exit 2 ;; esac
            only+=("$2")
            shift 2
            ;;
        -h|--help)
            sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'
            exit 0
            ;;
        -*)
            echo "release.sh: unknown option \"$1\"" >&2
            exit 2
            ;;
        *)
            [ -z "$out" ] || { echo "release.sh: one output folder, not \"$out\" and \"$1\"" >&2; exit 2; }
            out=$1
            shift
            ;;
    esac
done
[ ${#only[@]} -gt 0 ] || only=("${all[@]}")
out=${out:-$repo/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)

project=$repo/src/Brassvale/Brassvale.csproj
icons=$repo/src/Brassvale/icon
licenses=$repo/packaging/licenses
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
runtime_version=$(dotnet msbuild "$project" -nologo -getProperty:BundledNETCoreAppPackageVersion)
copyright=$(dotnet msbuild "$project" -nologo -getProperty:Copyright)
# Every file in every archive carries the commit's time, so two builds of one commit are the same bytes.
epoch=$(git -C "$repo" log -1 --format=%ct 2>/dev/null || echo 1767225600)
work=$(mktemp -d "${TMPDIR:-/tmp}/brassvale-release.XXXXXX")
xvfb_pid=
cleanup() {
    [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true
    [ -z "${WINEPREFIX:-}" ] || wineserver -k 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

say() { printf '%s\n' "$*" >&2; }

publish() { # RID DIR
    say "== publishing $1"
    # Its own build folders: a release never mixes with (or disturbs) the tree's everyday build. The build folder's
    # path is mapped away, so it leaves no trace in the assembly or its symbols.
    dotnet publish "$project" -nologo -v quiet -c Release -r "$1" --artifacts-path "$work/build" -o "$2" \
        "-p:PathMap=$repo=/_%2C$work=/_build" >&2
    # The symbols travel in an archive of their own; a crash report's frames map back to lines with them.
    mkdir -p "$work/symbols/$1"
    cp "$work/build/bin/Brassvale/release_$1/Brassvale.pdb" "$work/symbols/$1/"
    find "$2" -name '*.pdb' -delete
    # The runtime pack's files come owner-only executable; anyone who may play may read and run them.
    chmod -R u+rwX,go+rX,go-w "$2"
}

# A zip with sorted entries, the commit's time and each file's mode (the macOS launcher needs its executable bit).
pack_zip() { # ZIP DIR-TO-ZIP (relative to the current folder)
    rm -f "$1"
    python3 - "$1" "$2" "$epoch" <<'EOF'
import os, stat, sys, time, zipfile
archive, root, epoch = sys.argv[1], sys.argv[2], int(sys.argv[3])
stamp = time.gmtime(max(epoch, 315532800))[:6]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    paths = []
    for folder, dirs, files in os.walk(root):
        paths += [os.path.join(folder, f) for f in files]
    for path in sorted(paths):
        info = zipfile.ZipInfo(path, stamp)
        info.create_system = 3
        mode = stat.S_IMODE(os.stat(path).st_mode)
        info.external_attr = (stat.S_IFREG | mode) << 16
        info.compress_type = zipfile.ZIP_DEFLATED
        with open(path, "rb") as f:
            z.writestr(info, f.read())
EOF
}

pack_tar() { # TAR.GZ FOLDER DIR-TO-PACK
    tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner --format=gnu -C "$2" -cf - "$3" | gzip -9n >"$1"
}

# Text files for a Windows player read best with Windows line ends.
crlf() { sed 's/\r\{0,1\}$/\r/' "$@"; }

# The changelog's section for this version.
changelog() {
    awk -v head="## $version" '
        $0 == head { on = 1; print; next }
        on && /^## / { exit }
        on { print }' "$repo/CHANGELOG.md"
}

notice_block() { # TITLE DETAILS FILE...
    printf '%s\n' "================================================================================"
    printf '%s\n' "$1"
    printf '%s\n\n' "$2"
    shift 2
    local file
    for file in "$@"; do
        cat "$file"
        printf '\n'
    done
}

# THIRD-PARTY-NOTICES.txt: every component a package carries, with its licence. OPENAL-FILE names the OpenAL library
# as it is in that package.
notices() { # OPENAL-FILE SDL-FILE RID
    local pack
    pack=$(dirname "$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$3/$runtime_version" -maxdepth 1 -iname 'LICENSE.TXT' | head -n 1)")
    cat <<EOF
Brassvale $version — third-party notices / 第三方组件声明

Brassvale itself: $copyright. See LICENSE.txt.
Brassvale ships with the components below. Each is under its own licence, given in full here; nothing in
Brassvale's own licence limits what these licences let you do with them.
Brassvale 随附以下第三方组件，各组件依其自身的许可证授权，许可证全文见下。

EOF
    notice_block "OpenAL Soft 1.24.3 ($1) — GNU Library General Public License, version 2" \
"Copyright (C) 1999-2000 by authors; Copyright (C) 2008-2025 Chris Robinson and contributors.
Brassvale uses OpenAL Soft as a separate, dynamically linked library: the file $1 in this package.
You may replace it with your own build of OpenAL Soft (of the same or a compatible version) and the game
will load that instead. The complete source code of OpenAL Soft is at https://github.com/kcat/openal-soft
(tag 1.24.3), and the build shipped here is made by https://github.com/MonoGame/MonoGame.Library.OpenAL
(version 1.24.3.4). On request we will also send you that source code for the cost of sending it, for at
least three years after this release. Parts of OpenAL Soft are under the BSD 3-clause licence, also below." \
        "$licenses/OpenAL-Soft-LGPL-2.txt" "$licenses/OpenAL-Soft-BSD-portions.txt"
    notice_block "SDL2 2.32.10 ($2) — zlib licence" "https://www.libsdl.org/" "$licenses/SDL2.txt"
    notice_block "MonoGame.Framework.DesktopGL 3.8.6 — Microsoft Public License (Ms-PL)" "https://www.monogame.net/" "$licenses/MonoGame.txt"
    notice_block ".NET runtime $runtime_version — MIT licence, with the runtime's own third-party notices" "https://github.com/dotnet/runtime" \
        "$pack/LICENSE.TXT" "$pack/THIRD-PARTY-NOTICES.TXT"
    notice_block "FontStashSharp.MonoGame 1.3.9, FontStashSharp.Base 1.1.9, FontStashSharp.Rasterizers.StbTrueTypeSharp 1.1.9 — zlib licence" \
        "Copyright (c) Roman Shapiro and the FontStashSharp contributors. https://github.com/FontStashSharp/FontStashSharp" "$licenses/FontStashSharp.txt"
    notice_block "StbImageSharp 2.30.16 and StbTrueTypeSharp 1.26.12 — public domain" \
"C# ports by Roman Shapiro of Sean Barrett's stb_image and stb_truetype, which their authors placed in the
public domain (StbImageSharp is also offered under the MIT licence).
https://github.com/StbSharp/StbImageSharp  https://github.com/StbSharp/StbTrueTypeSharp"
    notice_block "NVorbis 0.10.5 — MIT licence" "https://github.com/NVorbis/NVorbis (built from its source, changed to keep its buffers between packets: src/NVorbis)" "$licenses/NVorbis.txt"
    notice_block "Noto Sans CJK SC (a subset, as assets/Fonts/GameFont.otf and GameFont-Bold.otf) — SIL Open Font License 1.1" \
        "https://github.com/notofonts/noto-cjk" "$repo/src/Brassvale/assets/Fonts/OFL.txt"
}

# The player's README.txt: Simplified Chinese first, then English. SYSTEM is linux, windows or macos.
player_readme() { # SYSTEM
    local zh_start en_start zh_files en_files zh_reset en_reset zh_remove en_remove zh_needs en_needs
    case "$1" in
        linux)
            zh_start="在解压出的文件夹里运行 ./brassvale。要把游戏放进桌面菜单，运行 ./install.sh（只为你自己安装，不需要 root）；
之后可在菜单里找到“黄铜谷”，或在终端输入 brassvale。"
            en_start="Run ./brassvale in the unpacked folder. To put the game on your desktop's menu, run ./install.sh (for you
alone, no root needed); the menu then has \"Brassvale\", and a terminal has the brassvale command."
            zh_files="设置、存档、记录：\${XDG_CONFIG_HOME:-~/.config}/brassvale/
日志与错误报告：\${XDG_STATE_HOME:-~/.local/state}/brassvale/"
            en_files="Settings, saved run, records: \${XDG_CONFIG_HOME:-~/.config}/brassvale/
Log and crash reports:        \${XDG_STATE_HOME:-~/.local/state}/brassvale/"
            zh_reset="rm -r ~/.config/brassvale"
            en_reset="rm -r ~/.config/brassvale"
            zh_remove="运行 ./uninstall.sh（移除菜单项、图标与 brassvale 命令），再删除这个文件夹。"
            en_remove="Run ./uninstall.sh (removes the menu entry, the icons and the brassvale command), then delete this folder."
            zh_needs="Linux x86-64，glibc 2.34 或更高；支持 OpenGL 2.0 的显卡驱动；X11 或 Wayland 桌面。"
            en_needs="Linux on x86-64 with glibc 2.34 or later; a graphics driver with OpenGL 2.0; an X11 or Wayland desktop."
            ;;
        windows)
            zh_start="解压整个文件夹（不要在压缩包里直接运行），双击 Brassvale.exe。
第一次启动时 Windows SmartScreen 可能提示“Windows 已保护你的电脑”：点“更多信息”，再点“仍要运行”。"
            en_start="Unpack the whole folder (do not run it from inside the zip) and double-click Brassvale.exe.
On the first start Windows SmartScreen may say \"Windows protected your PC\": click \"More info\", then \"Run anyway\"."
            zh_files="设置、存档、记录：%APPDATA%\\Brassvale\\
日志与错误报告：%LOCALAPPDATA%\\Brassvale\\"
            en_files="Settings, saved run, records: %APPDATA%\\Brassvale\\
Log and crash reports:        %LOCALAPPDATA%\\Brassvale\\"
            zh_reset="删除 %APPDATA%\\Brassvale 文件夹"
            en_reset="delete the folder %APPDATA%\\Brassvale"
            zh_remove="删除这个文件夹即可；若也要删除设置与存档，再删除 %APPDATA%\\Brassvale 与 %LOCALAPPDATA%\\Brassvale。
游戏第一次启动时会把运行库解压到 %TEMP%\\.net\\Brassvale，也可以一并删除。"
            en_remove="Delete this folder; to remove the settings and saves too, delete %APPDATA%\\Brassvale and %LOCALAPPDATA%\\Brassvale.
The first start unpacks the runtime into %TEMP%\\.net\\Brassvale, which may go as well."
            zh_needs="Windows 10 或 Windows 11（64 位，x64）；支持 OpenGL 2.0 的显卡驱动（“基本显示适配器”和远程桌面通常不支持）。"
            en_needs="Windows 10 or later, 64-bit (x64); a graphics driver with OpenGL 2.0 (a basic display adapter or a remote
desktop usually has none)."
            ;;
        macos)
            zh_start="把 Brassvale.app 拖进“应用程序”文件夹，然后打开它。
游戏没有经过 Apple 公证，第一次打开时 macOS 会阻止：按住 Control 键点按 Brassvale.app，选“打开”，再点“打开”；
在 macOS 15 上请打开“系统设置 → 隐私与安全性”，在下方点“仍要打开”。也可以在终端运行：
  xattr -dr com.apple.quarantine /Applications/Brassvale.app"
            en_start="Drag Brassvale.app into the Applications folder and open it.
The game is not notarised by Apple, so macOS blocks the first start: Control-click Brassvale.app, choose Open, then
Open again; on macOS 15 open System Settings → Privacy & Security and click \"Open Anyway\" near the bottom. Or, in
Terminal:
  xattr -dr com.apple.quarantine /Applications/Brassvale.app"
            zh_files="设置、存档、记录：~/Library/Application Support/Brassvale/
日志与错误报告：~/Library/Logs/Brassvale/"
            en_files="Settings, saved run, records: ~/Library/Application Support/Brassvale/
Log and crash reports:        ~/Library/Logs/Brassvale/"
            zh_reset="rm -r ~/Library/Application\\ Support/Brassvale"
            en_reset="rm -r ~/Library/Application\\ Support/Brassvale"
            zh_remove="把 Brassvale.app 移到废纸篓；若也要删除设置与存档，再删除上面两个文件夹。"
            en_remove="Move Brassvale.app to the Trash; to remove the settings and saves too, delete the two folders above."
            zh_needs="macOS 12 或更高；本包适用于 $([ "$2" = osx-x64 ] && echo "Intel 处理器的 Mac" || echo "Apple 芯片（M 系列）的 Mac")。
在 Retina 屏幕上，游戏按屏幕的点尺寸绘制，由系统放大（画面略软）。"
            en_needs="macOS 12 or later; this package is for $([ "$2" = osx-x64 ] && echo "Macs with an Intel processor" || echo "Macs with Apple silicon (M series)").
On a Retina display the game draws at the display's point size and macOS scales it up (slightly soft)."
            ;;
    esac
    cat <<EOF
Brassvale $version

== 简体中文 ==

黄铜谷 · 代币工厂：一款竖屏工厂放置游戏。点击生产 token，解锁科技，在每个周期内完成市场需求。

开始游戏
$zh_start

文件位置
$zh_files

重新开始（清除设置、存档与记录）
$zh_reset
（只想放弃当前这一局，在主菜单点“新游戏”即可；只删 run.json 也可以。）

卸载
$zh_remove

运行要求
$zh_needs

许可：LICENSE.txt；第三方组件：THIRD-PARTY-NOTICES.txt；更新内容：CHANGELOG.txt。


== English ==

Brassvale is a portrait factory idle game (its interface is in Simplified Chinese). Press to produce tokens,
unlock technologies, and meet the market's quota every interval.

Starting
$en_start

Where the files are
$en_files

Starting over (clears the settings, the saved run and the records)
$en_reset
(To give up only the current run, choose "新游戏" (New game) on the main menu, or delete run.json alone.)

Uninstalling
$en_remove

Requirements
$en_needs

Licence: LICENSE.txt; third-party components: THIRD-PARTY-NOTICES.txt; what changed: CHANGELOG.txt.
EOF
}

# The papers every package carries at its top.
papers() { # DIR SYSTEM RID
    player_readme "$2" "$3" >"$1/README.txt"
    cp "$repo/LICENSE" "$1/LICENSE.txt"
    changelog >"$1/CHANGELOG.txt"
    case "$2" in
        linux) notices game/libopenal.so game/libSDL2-2.0.so.0 "$3" >"$1/THIRD-PARTY-NOTICES.txt" ;;
        windows) notices openal.dll SDL2.dll "$3" >"$1/THIRD-PARTY-NOTICES.txt" ;;
        macos) notices Brassvale.app/Contents/MacOS/libopenal.dylib Brassvale.app/Contents/MacOS/libSDL2-2.0.0.dylib "$3" >"$1/THIRD-PARTY-NOTICES.txt" ;;
    esac
    if [ "$2" = windows ]; then
        local file
        for file in README.txt LICENSE.txt CHANGELOG.txt THIRD-PARTY-NOTICES.txt; do
            crlf "$1/$file" >"$1/$file.crlf" && mv "$1/$file.crlf" "$1/$file"
        done
    fi
}

linux() {
    local name=brassvale-$version-linux-x64
    local root=$work/$name
    publish linux-x64 "$root/game"
    cat >"$root/brassvale" <<'EOF'
#!/bin/sh
# Starts Brassvale from wherever this folder was unpacked (also through a link to this file).
here=$(dirname "$(readlink -f "$0" 2>/dev/null || printf '%s' "$0")")
exec "$here/game/Brassvale" "$@"
EOF
    cp "$repo/packaging/linux/install.sh" "$repo/packaging/linux/uninstall.sh" "$root/"
    chmod 755 "$root/brassvale" "$root/install.sh" "$root/uninstall.sh"
    local size
    for size in 16 24 32 48 64 128 256 512; do
        mkdir -p "$root/icons/hicolor/${size}x${size}/apps"
        cp "$icons/brassvale-$size.png" "$root/icons/hicolor/${size}x${size}/apps/brassvale.png"
    done
    papers "$root" linux linux-x64
    pack_tar "$out/$name.tar.gz" "$work" "$name"
    printf '%s\n' "$out/$name.tar.gz"
}

# The version resource names the file the program is: the build writes the managed library's name there.
name_the_exe() { # EXE
    python3 - "$1" <<'EOF'
import struct, sys
path = sys.argv[1]
data = bytearray(open(path, "rb").read())
pe = struct.unpack_from("<I", data, 0x3C)[0]
sections = struct.unpack_from("<H", data, pe + 6)[0]
table = pe + 24 + struct.unpack_from("<H", data, pe + 20)[0]
for i in range(sections):
    at = table + 40 * i
    if data[at:at + 8].rstrip(b"\0") == b".rsrc":
        size, start = struct.unpack_from("<II", data, at + 16)
        old, new = "Brassvale.dll\0".encode("utf-16-le"), "Brassvale.exe\0".encode("utf-16-le")
        region = data[start:start + size]
        if old not in region:
            sys.exit("release.sh: no \"Brassvale.dll\" in the version resource of " + path)
        data[start:start + size] = region.replace(old, new)
        open(path, "wb").write(data)
        break
else:
    sys.exit("release.sh: " + path + " has no resources")
EOF
}

windows() {
    local name=brassvale-$version-win-x64
    local root=$work/$name
    publish win-x64 "$root"
    name_the_exe "$root/Brassvale.exe"
    if command -v wrestool >/dev/null; then
        # Type 14 is the icon group Explorer shows; without it the executable has the default icon.
        wrestool -l "$root/Brassvale.exe" | grep -q -- '--type=14' \
            || { say "release.sh: Brassvale.exe carries no icon resource"; exit 1; }
    else
        say "release.sh: wrestool (icoutils) not found; the executable's icon resource is not checked"
    fi
    papers "$root" windows win-x64
    (cd "$work" && pack_zip "$out/$name.zip" "$name")
    printf '%s\n' "$out/$name.zip"
}

# A tool that keeps one architecture of a universal library, or nothing when this machine has none.
lipo_tool() {
    local tool
    for tool in lipo llvm-lipo $(compgen -c llvm-lipo- | sort -rV); do
        command -v "$tool" >/dev/null && { printf '%s\n' "$tool"; return; }
    done
}

macos() { # RID
    local rid=$1 arch
    case "$rid" in osx-x64) arch=x86_64 ;; *) arch=arm64 ;; esac
    local name=brassvale-$version-$rid
    local app=$work/$name/Brassvale.app
    publish "$rid" "$app/Contents/MacOS"
    # Only code in Contents/MacOS: the game finds its files in Contents/Resources.
    mkdir -p "$app/Contents/Resources"
    mv "$app/Contents/MacOS/assets" "$app/Contents/MacOS/deploy.json" "$app/Contents/Resources/"
    cp "$icons/brassvale.icns" "$app/Contents/Resources/brassvale.icns"
    local lipo library
    lipo=$(lipo_tool)
    if [ -n "$lipo" ]; then
        say "   keeping only $arch of the universal libraries ($lipo)"
        for library in "$app/Contents/MacOS"/*.dylib; do
            if "$lipo" -archs "$library" | grep -qw "$arch" && [ "$("$lipo" -archs "$library")" != "$arch" ]; then
                "$lipo" -thin "$arch" "$library" -output "$library.thin"
                mv "$library.thin" "$library"
            fi
        done
    else
        say "release.sh: no lipo or llvm-lipo here; the macOS libraries stay universal"
    fi
    chmod -R u+rwX,go+rX,go-w "$app"
    cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleDevelopmentRegion</key><string>zh_CN</string>
    <key>CFBundleDisplayName</key><string>Brassvale</string>
    <key>CFBundleExecutable</key><string>Brassvale</string>
    <key>CFBundleIconFile</key><string>brassvale.icns</string>
    <key>CFBundleIdentifier</key><string>games.brassvale</string>
    <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
    <key>CFBundleName</key><string>Brassvale</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
    <key>NSHumanReadableCopyright</key><string>$copyright</string>
</dict>
</plist>
EOF
    papers "$work/$name" macos "$rid"
    (cd "$work" && pack_zip "$out/$name.zip" "$name")
    printf '%s\n' "$out/$name.zip"
}

# Unpacks the linux package into a fresh folder and plays 30 frames headless with nothing on the PATH but the two
# tools the launcher uses: no SDK, no dotnet.
smoke_linux() { # TAR.GZ
    local dir=$work/smoke bin tool
    mkdir -p "$dir/path"
    for tool in dirname readlink; do ln -s "$(command -v "$tool")" "$dir/path/$tool"; done
    tar -C "$dir" -xzf "$1"
    bin=$(printf '%s\n' "$dir"/brassvale-*/brassvale)
    say "== playing $(basename "$1") headless from $dir"
    env -i HOME="$dir/home" XDG_STATE_HOME="$dir/state" PATH="$dir/path" ALSOFT_DRIVERS=null \
        DOTNET_ROOT="$dir/no-dotnet" DOTNET_CLI_TELEMETRY_OPTOUT=1 \
        "$bin" --headless --frames 30 --screenshot "$dir/shot.png" --settings-dir "$dir/settings" >"$dir/log" 2>&1 \
        || { cat "$dir/log" >&2; say "release.sh: the unpacked linux package did not run"; exit 1; }
    [ -s "$dir/shot.png" ] || { say "release.sh: the unpacked linux package wrote no screenshot"; exit 1; }
    say "   ok: 30 frames and a screenshot"
}

# A display of our own for Wine, the first free number from 90, in $display. Called in this shell, not in $( ), so the
# cleanup knows the server's pid and ends it with the script.
start_xvfb() {
    local n=90
    while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
    xvfb_pid=$!
    local i
    for i in $(seq 50); do
        [ -e "/tmp/.X11-unix/X$n" ] && { display=":$n"; return; }
        sleep 0.1
    done
    say "release.sh: Xvfb did not start"
    exit 1
}

# Plays the Windows package as a Windows player starts it: unpacked into a folder whose path has a space and CJK
# characters, under Wine, with DISPLAY and WAYLAND_DISPLAY cleared in the Windows environment (Wine copies the Unix
# ones in, and a real Windows has neither). A window and a headless run each draw a picture and exit 0, --version
# prints in cmd, and the settings land in %APPDATA%\Brassvale.
smoke_windows() { # ZIP
    if ! command -v wine >/dev/null || ! command -v Xvfb >/dev/null; then
        say "== the Windows package was not played: wine and Xvfb are not both here (Debian: apt-get install wine wine64 xvfb)"
        return
    fi
    local dir="$work/试玩 Windows" display game appdata
    mkdir -p "$dir"
    (cd "$dir" && python3 -m zipfile -e "$1" .)
    game="$dir/$(basename "$1" .zip)"
    start_xvfb
    export WINEPREFIX=$work/wineprefix WINEDEBUG=-all DISPLAY=$display ALSOFT_DRIVERS=null
    say "== playing $(basename "$1") under Wine ($(wine --version 2>/dev/null)) from \"$game\""
    # A new prefix without Wine's own .NET and browser, which it would offer to download; the game needs neither.
    # Wine that cannot make a prefix here (twice) says nothing of the package: the script says so and goes on.
    if ! WINEDLLOVERRIDES="mscoree=;mshtml=" wineboot -i >"$work/wineboot.log" 2>&1; then
        wineserver -k 2>/dev/null || true
        rm -rf "$WINEPREFIX"
        if ! WINEDLLOVERRIDES="mscoree=;mshtml=" wineboot -i >>"$work/wineboot.log" 2>&1; then
            tail -n 5 "$work/wineboot.log" >&2
            say "== the Windows package was not played: Wine could not make its prefix on this machine"
            wineserver -k 2>/dev/null || true
            return
        fi
    fi
    # With mscoree left out Wine cannot load a precompiled .NET library at all; a crash ends the run instead of
    # waiting in Wine's debugger.
    export WINEDLLOVERRIDES="winedbg.exe=d"
    wine_play() { # LOG ARGS
        local log=$1
        shift
        (cd "$game" && timeout 300 wine cmd /c "set DISPLAY=& set WAYLAND_DISPLAY=& Brassvale.exe $*") >"$log" 2>&1 && return
        # Wine 8.0 in a new prefix now and then faults in a thread as the process ends, after the game has done all it
        # was asked (the same address with every build of the game). That run is played once more, and said so.
        grep -q "Unhandled page fault" "$log" && grep -q "\[Screenshot\] frame [0-9]* written" "$log" || return 1
        say "   Wine faulted as the game ended, after its picture was written ($(grep -m1 'Unhandled page fault' "$log")); played once more"
        (cd "$game" && timeout 300 wine cmd /c "set DISPLAY=& set WAYLAND_DISPLAY=& Brassvale.exe $*") >"$log" 2>&1
    }
    wine_play "$work/wine-version.log" --version \
        || { cat "$work/wine-version.log" >&2; say "release.sh: Brassvale.exe --version failed under Wine"; exit 1; }
    grep -q "^Brassvale $version" "$work/wine-version.log" \
        || { cat "$work/wine-version.log" >&2; say "release.sh: Brassvale.exe --version printed nothing in cmd"; exit 1; }
    # Relative names: the pictures land in the game's own folder, the one with the space and the CJK characters.
    wine_play "$work/wine-window.log" --frames 90 --screenshot window.png \
        || { cat "$work/wine-window.log" >&2; say "release.sh: the Windows package did not play in a window under Wine"; exit 1; }
    wine_play "$work/wine-headless.log" --headless --frames 30 --screenshot headless.png \
        || { cat "$work/wine-headless.log" >&2; say "release.sh: the Windows package did not play headless under Wine"; exit 1; }
    [ -s "$game/window.png" ] && [ -s "$game/headless.png" ] \
        || { say "release.sh: the Windows package wrote no screenshot under Wine"; exit 1; }
    appdata=$(winepath -u "$(wine cmd /c echo %APPDATA% 2>/dev/null | tr -d '\r')")
    [ -f "$appdata/Brassvale/settings.json" ] \
        || { say "release.sh: the Windows package kept no settings in %APPDATA%\\Brassvale ($appdata)"; exit 1; }
    if [ -n "${BRASSVALE_WINE_SHOTS:-}" ]; then
        mkdir -p "$BRASSVALE_WINE_SHOTS"
        cp "$game/window.png" "$game/headless.png" "$BRASSVALE_WINE_SHOTS/"
    fi
    say "   ok under Wine: a window and a headless run drew their pictures, --version printed, settings in %APPDATA%\\Brassvale"
    wineserver -k 2>/dev/null || true
}

packages=()
built=()
for rid in "${only[@]}"; do
    case "$rid" in
        linux-x64) packages+=("$(linux)") ;;
        win-x64) packages+=("$(windows)") ;;
        osx-arm64 | osx-x64) packages+=("$(macos "$rid")") ;;
    esac
    built+=("$rid")
done
for package in "${packages[@]}"; do
    case "$package" in
        *linux-x64.tar.gz) smoke_linux "$package" ;;
        *win-x64.zip) smoke_windows "$package" ;;
    esac
done

symbols=$out/brassvale-$version-symbols.tar.gz
pack_tar "$symbols" "$work/symbols" .
(cd "$out" && for package in "${packages[@]}" "$symbols"; do sha256sum "$(basename "$package")"; done) >"$out/SHA256SUMS"

echo "Brassvale $version packages in $out:"
for package in "${packages[@]}" "$symbols"; do
    awk -v name="$(basename "$package")" -v bytes="$(stat -c %s "$package")" 'BEGIN { printf "  %-40s %6.1f MB\n", name, bytes / 1048576 }'
done
echo "  SHA256SUMS"
