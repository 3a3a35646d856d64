#!/usr/bin/env bash
# Builds the release packages: self-contained, ReadyToRun, trimmed of the runtime parts the game never calls.
#   tools/release.sh [--only RID]... [OUT]      (OUT defaults to dist/)
# RID is linux-x64, win-x64 or osx-arm64; without --only all three are built. Each package's size is printed,
# and the linux-x64 package is unpacked into a temporary folder and played headless, with no SDK on the PATH.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
all=(linux-x64 win-x64 osx-arm64)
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
            sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'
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
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
work=$(mktemp -d "${TMPDIR:-/tmp}/brassvale-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

say() { printf '%s\n' "$*" >&2; }

publish() { # RID DIR
    say "== publishing $1"
    # Its own build folders: a release never mixes with (or disturbs) the tree's everyday build.
    dotnet publish "$project" -nologo -v quiet -c Release -r "$1" --artifacts-path "$work/build" -o "$2" >&2
    # The runtime pack's files come owner-only executable; anyone who may play may read and run them.
    chmod -R u+rwX,go+rX,go-w "$2"
}

# A zip that keeps the executable bits (the macOS launcher needs them); python's zipfile stores the mode too.
pack_zip() { # ZIP DIR-TO-ZIP (relative to the current folder)
    rm -f "$1"
    if command -v zip >/dev/null; then
        zip -q -r -y -X "$1" "$2"
    else
        python3 -m zipfile -c "$1" "$2"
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
    chmod 755 "$root/brassvale"
    cat >"$root/brassvale.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Brassvale
Comment=A portrait factory idle game
Comment[zh_CN]=竖屏工厂放置游戏
Exec=brassvale
Icon=brassvale
Terminal=false
Categories=Game;Simulation;
StartupWMClass=Brassvale
EOF
    local size
    for size in 16 24 32 48 64 128 256 512; do
        mkdir -p "$root/icons/hicolor/${size}x${size}/apps"
        cp "$icons/brassvale-$size.png" "$root/icons/hicolor/${size}x${size}/apps/brassvale.png"
    done
    cat >"$root/README.txt" <<EOF
Brassvale $version for Linux (x86-64)

Run ./brassvale in this folder. To put it in the desktop's menu for yourself:

  ln -s "\$PWD/brassvale" ~/.local/bin/brassvale
  cp -r icons ~/.local/share/
  cp brassvale.desktop ~/.local/share/applications/

The log is in \${XDG_STATE_HOME:-~/.local/state}/brassvale/brassvale.log, crash reports beside it.
EOF
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    printf '%s\n' "$out/$name.tar.gz"
}

windows() {
    local name=brassvale-$version-win-x64
    local root=$work/$name
    publish win-x64 "$root"
    if command -v wrestool >/dev/null; then
        # Type 14 is the icon group Explorer shows; without it the executable has the default icon.
        wrestool -l "$root/Brassvale.exe" | grep -q -- '--type=14' \
            || { say "release.sh: Brassvale.exe carries no icon resource"; exit 1; }
    else
        say "release.sh: wrestool (icoutils) not found; the executable's icon resource is not checked"
    fi
    (cd "$work" && pack_zip "$out/$name.zip" "$name")
    printf '%s\n' "$out/$name.zip"
}

macos() {
    local name=brassvale-$version-osx-arm64
    local app=$work/$name/Brassvale.app
    publish osx-arm64 "$app/Contents/MacOS"
    mkdir -p "$app/Contents/Resources"
    cp "$icons/brassvale.icns" "$app/Contents/Resources/brassvale.icns"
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
</dict>
</plist>
EOF
    (cd "$work/$name" && pack_zip "$out/$name.zip" Brassvale.app)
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

packages=()
for rid in "${only[@]}"; do
    case "$rid" in
        linux-x64) packages+=("$(linux)") ;;
        win-x64) packages+=("$(windows)") ;;
        osx-arm64) packages+=("$(macos)") ;;
    esac
done
for package in "${packages[@]}"; do
    case "$package" in *linux-x64.tar.gz) smoke_linux "$package" ;; esac
done

echo "Brassvale $version packages in $out:"
for package in "${packages[@]}"; do
    awk -v name="$(basename "$package")" -v bytes="$(stat -c %s "$package")" 'BEGIN { printf "  %-40s %6.1f MB\n", name, bytes / 1048576 }'
done
