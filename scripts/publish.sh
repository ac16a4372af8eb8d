#!/usr/bin/env bash
# Makes the packages for players: self-contained builds that need no .NET installed, compiled ahead
# (ReadyToRun, or NativeAOT where PackageBuild in Directory.Build.props asks for it and the target is
# this machine's own), carrying a content folder under a name, an id, an icon and a version of the
# author's choosing.
#   linux-x64   out/packages/SLUG-linux-x64/ and .tar.gz: the program, the icon at the hicolor sizes,
#               install.sh (into ~/.local/share, with a desktop entry and the icons) and uninstall.sh,
#               a readme and the licences
#   win-x64     out/packages/SLUG-win-x64.zip: SLUG.exe, a GUI program with the icon and version as its
#               resources (no console window; the log still goes to the log file)
#   osx-arm64   out/packages/SLUG-osx-arm64.tar.gz holding "NAME.app", with its .icns and Info.plist
# Usage: scripts/publish.sh [--content DIR] [--name NAME] [--id ID] [--icon PNG] [--version X.Y.Z]
#                           [--out DIR] [--quick] [RID...]
#   defaults: the content folder assets/, "Pagoda Cannon", org.pagodacannon.game, the game's own
#   icon, 1.0.0, out/packages, and all three targets. SLUG is the name in lower case, '-' between
#   its words. --quick leaves out the ReadyToRun compilation: the game then starts slower, and the
#   package is made in a fraction of the time (the package tests). A NativeAOT package is compiled
#   ahead all the same: without it, it would be another program than the players get.
# The content folder is checked first, by the game's own content check: a folder it refuses is not
# packaged. Each package carries the raylib and SkiaSharp native libraries of its target; a package
# missing one of them is an error.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD

out="$repo/out/packages"
content="$repo/assets"
name="Pagoda Cannon"
id="org.pagodacannon.game"
version="1.0.0"
icon=""
quick=false
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --quick) quick=true; shift ;;
        --content|--name|--id|--icon|--version|--out)
            [ $# -ge 2 ] || { echo "publish: $1 needs a value" >&2; exit 2; }
            case "$1" in
                --content) content=$2 ;;
                --name) name=$2 ;;
                --id) id=$2 ;;
                --icon) icon=$2 ;;
                --version) version=$2 ;;
                --out) out=$2 ;;
            esac
            shift 2 ;;
        -h|--help) sed -n '2,21p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "publish: unknown option '$1'" >&2; exit 2 ;;
        *) rids+=("$1"); shift ;;
    esac
done
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
[ -d "$content" ] || { echo "publish: --content: no folder '$content'" >&2; exit 2; }
content=$(cd "$content" && pwd -P)
mkdir -p "$out"
out=$(cd "$out" && pwd -P)
if [ -n "$icon" ]; then
    [ -f "$icon" ] || { echo "publish: --icon: no file '$icon'" >&2; exit 2; }
    icon=$(cd "$(dirname "$icon")" && pwd -P)/$(basename "$icon")
fi

natives() {
    case "$1" in
        linux-*) echo "libraylib.so libSkiaSharp.so" ;;
        win-*) echo "raylib.dll libSkiaSharp.dll" ;;
        osx-*) echo "libraylib.dylib libSkiaSharp.dylib" ;;
        *) echo "publish: unknown target '$1' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
}
for rid in "${rids[@]}"; do natives "$rid" >/dev/null; done

# Links are packaged as the files they name; a pipe, a device or a link to nothing is not.
odd=$(find -L "$content" ! -type f ! -type d -print 2>/dev/null | head -n 5)
if [ -n "$odd" ]; then
    echo "publish: the content folder holds what is no file or folder (a pipe, a device, a broken link); it is not packaged:" >&2
    printf '  %s\n' "$odd" >&2
    exit 1
fi

# The packaging steps that need more than a shell: checks, icons, resources, metadata.
packager_dir="$repo/out/packager"
dotnet build tools/Packager/Packager.csproj -c Release -o "$packager_dir" -v quiet -nologo >/dev/null
brand=(--name "$name" --id "$id" --version "$version")
[ -n "$icon" ] && brand+=(--icon "$icon")
packager() { dotnet "$packager_dir/Packager.dll" "$@"; }
packager check --content "$content" "${brand[@]}"
slug=$(packager slug "${brand[@]}")
mkdir -p "$out"

publish() {
    local rid=$1 dir=$2
    rm -rf "$dir"
    dotnet publish src/PagodaCannon/PagodaCannon.csproj -c Release -r "$rid" --self-contained \
        -p:PlayerBuild=true -p:PlayerBuildQuick=$quick -p:DebugType=none -p:PublishReferencesDocumentationFiles=false \
        -p:Version="$version" -o "$dir" -v quiet -nologo
    for lib in $(natives "$rid"); do
        if [ ! -f "$dir/$lib" ]; then
            echo "publish: $rid: the native library $lib is not in the package" >&2
            exit 1
        fi
    done
    rm -rf "$dir/assets"
    mkdir -p "$dir/assets"
    cp -RL -- "$content/." "$dir/assets/"
}

for rid in "${rids[@]}"; do
    package="$slug-$rid"
    kind=$(dotnet msbuild src/PagodaCannon/PagodaCannon.csproj -nologo -p:PlayerBuild=true -p:RuntimeIdentifier="$rid" -getProperty:PlayerBuildKind)
    if [ "$kind" = ReadyToRun ] && [ "$quick" = true ]; then kind="compiled as it runs (--quick)"; fi
    echo "publish: $rid, $kind"
    case "$rid" in
        linux-*)
            dir="$out/$package"
            publish "$rid" "$dir"
            packager brand linux "$dir" --repo "$repo" --rid "$rid" "${brand[@]}"
            tar -C "$out" -czf "$out/$package.tar.gz" -- "$package"
            echo "publish: $out/$package/ and $out/$package.tar.gz"
            ;;
        win-*)
            dir="$out/$package"
            publish "$rid" "$dir"
            packager brand windows "$dir" --repo "$repo" --rid "$rid" "${brand[@]}"
            rm -f "$out/$package.zip"
            (cd "$out" && zip -qr "$package.zip" "$package")
            echo "publish: $out/$package.zip"
            ;;
        osx-*)
            stage="$out/$package"
            bundle=$(packager bundle "${brand[@]}")
            app="$stage/$bundle"
            rm -rf "$stage"
            publish "$rid" "$app/Contents/MacOS"
            packager brand macos "$app" --repo "$repo" --rid "$rid" "${brand[@]}"
            chmod +x "$app/Contents/MacOS/$slug"
            tar -C "$stage" -czf "$out/$package.tar.gz" -- "$bundle"
            echo "publish: $out/$package.tar.gz"
            ;;
    esac
done
