#!/usr/bin/env bash
# Makes the packages for players: self-contained, ReadyToRun builds that need no .NET installed.
#   linux-x64   out/packages/pagoda-cannon-linux-x64/ and .tar.gz (with a .desktop file and the icon)
#   win-x64     out/packages/pagoda-cannon-win-x64.zip (a GUI program: no console window; the log
#               still goes to the log file)
#   osx-arm64   out/packages/pagoda-cannon-osx-arm64.tar.gz holding "Pagoda Cannon.app"
# Usage: scripts/publish.sh [RID...]   (default: all three). Each package carries the game's
# content folder and the raylib and SkiaSharp native libraries of its target; a package missing
# one of them is an error.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$PWD/out/packages"
icon="src/Game/art/builtin/monster.png"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"

natives() {
    case "$1" in
        linux-*) echo "libraylib.so libSkiaSharp.so" ;;
        win-*) echo "raylib.dll libSkiaSharp.dll" ;;
        osx-*) echo "libraylib.dylib libSkiaSharp.dylib" ;;
        *) echo "publish: unknown target '$1' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
}

publish() {
    local rid=$1 dir=$2
    rm -rf "$dir"
    dotnet publish src/PagodaCannon/PagodaCannon.csproj -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:DebugType=none -o "$dir" -v quiet -nologo
    for lib in $(natives "$rid"); do
        if [ ! -f "$dir/$lib" ]; then
            echo "publish: $rid: the native library $lib is not in the package" >&2
            exit 1
        fi
    done
    [ -d "$dir/assets" ] || { echo "publish: $rid: the content folder assets/ is not in the package" >&2; exit 1; }
}

for rid in "${rids[@]}"; do
    natives "$rid" >/dev/null
    name="pagoda-cannon-$rid"
    echo "publish: $rid"
    case "$rid" in
        linux-*)
            dir="$out/$name"
            publish "$rid" "$dir"
            cp "$icon" "$dir/pagoda-cannon.png"
            # %k is where the .desktop file lies: the game starts from its own folder.
            cat > "$dir/pagoda-cannon.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Pagoda Cannon
Comment=A one-button artillery game
Exec=sh -c 'cd "$(dirname "%k")" && exec ./pagoda-cannon'
Icon=pagoda-cannon
Terminal=false
Categories=Game;ArcadeGame;
DESKTOP
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "publish: $out/$name/ and $out/$name.tar.gz"
            ;;
        win-*)
            dir="$out/$name"
            publish "$rid" "$dir"
            rm -f "$out/$name.zip"
            (cd "$out" && zip -qr "$name.zip" "$name")
            echo "publish: $out/$name.zip"
            ;;
        osx-*)
            stage="$out/$name"
            app="$stage/Pagoda Cannon.app"
            rm -rf "$stage"
            publish "$rid" "$app/Contents/MacOS"
            mkdir -p "$app/Contents/Resources"
            cp "$icon" "$app/Contents/Resources/pagoda-cannon.png"
            version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/PagodaCannon/PagodaCannon.csproj | head -n 1)
            cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Pagoda Cannon</string>
  <key>CFBundleDisplayName</key><string>Pagoda Cannon</string>
  <key>CFBundleIdentifier</key><string>org.pagodacannon.game</string>
  <key>CFBundleExecutable</key><string>pagoda-cannon</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>${version:-1.0}</string>
  <key>CFBundleVersion</key><string>${version:-1.0}</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
            chmod +x "$app/Contents/MacOS/pagoda-cannon"
            tar -C "$stage" -czf "$out/$name.tar.gz" "Pagoda Cannon.app"
            echo "publish: $out/$name.tar.gz"
            ;;
    esac
done
