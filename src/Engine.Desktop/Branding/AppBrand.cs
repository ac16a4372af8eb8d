using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Desktop;

/// <summary>
/// The name, id and version a package of the game ships under: the window's title, the data
/// folder's and the package's file names, and the desktop's metadata. A package carries it as
/// <see cref="FileName"/> beside the executable; without that file the game is itself.
/// Every part is checked before it is used, since each ends up in file names, a desktop entry,
/// shell scripts, an Info.plist and a Windows resource.
/// </summary>
public sealed record AppBrand(string Name, string Id, string Version)
{
    public const string FileName = "brand.json";

    /// <summary>The icon a package carries beside the executable (a square PNG); the window shows it.</summary>
    public const string IconFile = "icon.png";

    public const int MaxNameLength = 64;

    public static AppBrand Default { get; } = new("Pagoda Cannon", "org.pagodacannon.game", "1.0.0");

    /// <summary>The name for files and folders: lower-case ASCII letters and digits joined by '-' ("lantern-siege").</summary>
    public string Slug
    {
        get
        {
            var slug = Slugged(Name);
            // A name of other letters only ("灯笼攻城") takes its id's last part.
            if (slug.Length == 0) slug = Slugged(Id[(Id.LastIndexOf('.') + 1)..]);
            return slug.Length > 40 ? slug[..40].TrimEnd('-') : slug;
        }
    }

    /// <summary>The version as the four numbers Windows wants ("1.2.0.0").</summary>
    public string FourPartVersion
    {
        get
        {
            var parts = Version.Split('.').ToList();
            while (parts.Count < 4) parts.Add("0");
            return string.Join('.', parts);
        }
    }

    /// <summary>Why these values cannot make a brand, or null when they can.</summary>
    public static string? Problem(string name, string id, string version)
    {
        if (name.Length == 0 || name.Trim() != name) return "--name: give a name without spaces at its ends";
        if (name.Length > MaxNameLength) return $"--name: at most {MaxNameLength} characters";
        if (name.Any(char.IsControl)) return "--name: no control characters (a tab, a new line)";
        if (name.Any(c => c is '\\' or '"' or '`' or '$' or '%')) return "--name: none of \\ \" ` $ %";
        if (!name.Any(char.IsLetterOrDigit)) return "--name: give at least one letter or digit";
        if (id.Length > 255 || !IsId(id))
            return "--id: a reverse domain name of at least two parts, each a letter followed by letters, digits or '-' (org.example.lanternsiege)";
        if (!IsVersion(version) || version.Split('.').Any(p => int.Parse(p, CultureInfo.InvariantCulture) > 65535))
            return "--version: one to three numbers of at most 65535 joined by '.' (1.2.0)";
        return null;
    }

    // Made on first use: the game reads a brand at every start and never writes one.
    private static JsonSerializerOptions? _written;

    public string ToJson() => new System.Text.Json.Nodes.JsonObject { ["name"] = Name, ["id"] = Id, ["version"] = Version }.ToJsonString(
        _written ??= new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// The brand of the package in <paramref name="dir"/>: <see cref="Default"/> when it has no
    /// <see cref="FileName"/>, and also, with <paramref name="problem"/> set, when that file cannot be used.
    /// </summary>
    public static AppBrand Load(string dir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dir, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            if (new FileInfo(path).Length > 64 * 1024) throw new InvalidDataException("larger than 64 KB");
            using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
            string Text(string key) => doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()! : throw new InvalidDataException($"no \"{key}\" text");
            var (name, id, version) = (Text("name"), Text("id"), Text("version"));
            if (Problem(name, id, version) is { } why) throw new InvalidDataException(why);
            return new AppBrand(name, id, version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
        {
            problem = $"{path} cannot be used ({e.Message}); the game runs under its own name";
            return Default;
        }
    }

    // Checked by hand rather than by patterns: the game checks its brand at every start, and the
    // pattern engine's first use would cost that start milliseconds.

    /// <summary>Lower-case ASCII letters and digits, every run of anything else one '-', none at the ends.</summary>
    private static string Slugged(string text)
    {
        var slug = new StringBuilder(text.Length);
        foreach (var c in text.ToLowerInvariant())
        {
            if (char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)) slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
        }
        return slug.ToString().TrimEnd('-');
    }

    /// <summary>At least two parts joined by '.', each a letter followed by letters, digits or '-'.</summary>
    private static bool IsId(string id)
    {
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (var c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        }
        return true;
    }

    /// <summary>One to three parts joined by '.', each one to five digits.</summary>
    private static bool IsVersion(string version)
    {
        var parts = version.Split('.');
        if (parts.Length > 3) return false;
        foreach (var part in parts)
        {
            if (part.Length is < 1 or > 5) return false;
            foreach (var c in part)
                if (!char.IsAsciiDigit(c)) return false;
        }
        return true;
    }
}
