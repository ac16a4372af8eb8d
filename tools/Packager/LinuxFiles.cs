/*
 * Builds the text files of a Linux package as strings, which Packages.Linux writes out.
 * DesktopTemplate leaves two placeholder lines, and the install script swaps them for the
 * installed program's path as it copies the template. Both scripts start with Header, which sets
 * the shell variables id, exe, data and app that their bodies use, and stops when the data folder
 * is not an absolute path. The bodies are plain raw strings, so a brand value gets into them only
 * through those variables.
 */
using Engine.Desktop;

namespace Packager;

/// <summary>
/// What a Linux package carries besides the program: the desktop entry (written out in full by
/// install.sh, since an entry can name the program absolutely only once it is installed), the
/// scripts that install it into the user's data folder and take it out again, and a readme.
/// The brand's name reaches the scripts only through the entry's template, read line by line:
/// no value of it is ever parsed as shell.
/// </summary>
public static class LinuxFiles
{
    /// <summary>
    /// The template holds this as a whole line, and InstallScript repeats the text literally in its
    /// case pattern, since its raw string is not interpolated. Change both together, or the
    /// installed entry keeps the placeholder.
    /// </summary>
    public const string ExecPlaceholder = "Exec=@EXEC@";
    /// <summary>
    /// Matched by the script as a whole line too, but filled differently from Exec: the path gets
    /// only its backslashes doubled, with no quotes, because this key holds a plain string and not
    /// a command line.
    /// </summary>
    public const string TryExecPlaceholder = "TryExec=@TRYEXEC@";

    /// <summary>A string value of a desktop entry: a backslash and the characters it escapes written as the desktop entry format escapes them.</summary>
    public static string DesktopString(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    /// <summary>The desktop entry, with the program's path left for install.sh.</summary>
    public static string DesktopTemplate(AppBrand brand) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name={DesktopString(brand.Name)}
        Comment=A one-button artillery game
        {ExecPlaceholder}
        {TryExecPlaceholder}
        Icon={brand.Id}
        Terminal=false
        Categories=Game;ArcadeGame;
        StartupWMClass={DesktopString(brand.Name)}

        """;

    // The id and the program's name are checked to letters, digits, '.' and '-': safe inside single quotes.
    private static string Header(AppBrand brand, string what) => $$"""
        #!/usr/bin/env bash
        # {{what}}
        set -euo pipefail
        id='{{brand.Id}}'
        exe='{{brand.Slug}}'
        data=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
        case $data in
            /*) ;;
            *) echo "$(basename "$0"): the data folder must be an absolute path, not '$data'" >&2; exit 1 ;;
        esac
        app="$data/$id"

        """;

    /// <summary>
    /// Copies into "$app.new" first, so a failed copy leaves the installed program alone, and skips
    /// copying when run from the installed folder, which it would otherwise delete. The entry is
    /// also written under a temporary name and then moved, so no launcher reads half of it.
    /// desktop_arg escapes twice, for the Exec quoting and then for the string value: /a$b becomes
    /// "/a\$b" and then "/a\\$b". Its backslash replacement must come first, or it would double the
    /// backslashes added for the other characters. The two cache updates are optional and cannot
    /// fail the install.
    /// </summary>
    public static string InstallScript(AppBrand brand) => Header(brand, "Installs the game for this user: the program into the data folder (~/.local/share), its desktop entry and its icons; run it again to update.") + """
        here=$(cd "$(dirname "$0")" && pwd -P)
        # A desktop entry holds one line a key: a path with a control character in it cannot be written.
        if [[ $data == *[[:cntrl:]]* ]]; then
            echo "install: the data folder's path holds a control character; set XDG_DATA_HOME to another folder" >&2
            exit 1
        fi
        # A desktop entry writes a '%' in a path as "%%", but launchers look for the program before
        # they read it so, and find none: such an entry would never start.
        if [[ $data == *%* ]]; then
            echo "install: the data folder's path holds a '%', which desktop launchers cannot start a program from; set XDG_DATA_HOME to another folder" >&2
            exit 1
        fi

        # One argument of an Exec key: quoted, its reserved characters escaped, then as a string value.
        desktop_arg() {
            local s=$1
            s=${s//\\/\\\\}
            s=${s//\"/\\\"}
            s=${s//\`/\\\`}
            s=${s//\$/\\\$}
            s="\"$s\""
            printf '%s' "${s//\\/\\\\}"
        }
        desktop_string() {
            local s=$1
            printf '%s' "${s//\\/\\\\}"
        }

        if [ "$here" != "$app" ]; then
            rm -rf "$app.new"
            mkdir -p "$app.new"
            cp -R "$here/." "$app.new/"
            rm -rf "$app"
            mv "$app.new" "$app"
        fi

        for dir in "$app"/icons/hicolor/*/apps; do
            size=$(basename "$(dirname "$dir")")
            mkdir -p "$data/icons/hicolor/$size/apps"
            cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
        done

        mkdir -p "$data/applications"
        entry="$data/applications/$id.desktop"
        while IFS= read -r line || [ -n "$line" ]; do
            case $line in
                'Exec=@EXEC@') printf 'Exec=%s\n' "$(desktop_arg "$app/$exe")" ;;
                'TryExec=@TRYEXEC@') printf 'TryExec=%s\n' "$(desktop_string "$app/$exe")" ;;
                *) printf '%s\n' "$line" ;;
            esac
        done < "$app/$id.desktop.in" > "$entry.new"
        chmod 755 "$entry.new"
        mv "$entry.new" "$entry"

        if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
        if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
        echo "install: installed into $app; its entry is $entry"

        """;

    /// <summary>
    /// Finds everything from the data folder and the id, not from where the script lies, so it must
    /// run with the same XDG_DATA_HOME as the install did. When no icon matches, the loop runs once
    /// with the unexpanded pattern, which rm -f ignores.
    /// </summary>
    public static string UninstallScript(AppBrand brand) => Header(brand, "Takes the game out of this user's data folder again: the program, its desktop entry and its icons. The player's settings and scores stay.") + """
        rm -f "$data/applications/$id.desktop"
        for icon in "$data"/icons/hicolor/*/apps/"$id.png"; do
            rm -f "$icon"
        done
        if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
        if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ]; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
        # Last, since this script may lie in that very folder.
        rm -rf "$app"
        echo "uninstall: removed $app and its desktop entry"

        """;

    /// <summary>
    /// The underline is as long as the title: a name of 6 characters and version 1.2.0 give 6 + 1 +
    /// 5 = 12 signs, the 1 being the space. The paths name the default data folder, while the
    /// scripts follow XDG_DATA_HOME when it is set.
    /// </summary>
    public static string Readme(AppBrand brand, string rid) => $"""
        {brand.Name} {brand.Version}
        {new string('=', brand.Name.Length + 1 + brand.Version.Length)}

        A one-button artillery game. Hold the fire button (the mouse, Space, or a gamepad's A
        button) and the cannon swings; let go and it fires. Hit the monster on the tower.

        Play it from this folder:      ./{brand.Slug}
        Install it for this user:      ./install.sh
            (into ~/.local/share/{brand.Id}, with an entry in the desktop's menu and its icon)
        Take it out again:             ~/.local/share/{brand.Id}/uninstall.sh

        The settings and scores are kept in ~/.local/share/{brand.Slug}, with the log; uninstalling
        leaves them. The window needs the X client libraries (on Debian: libx11-6 libxcursor1
        libxrandr2 libxinerama1 libxi6); sound and video work without anything more, except that
        videos play through ffmpeg when it is installed.

        The pictures, sounds and animations are in assets/; the licences of what this package
        ships are in licenses/. Built for {rid}.

        """;
}
