using System.Buffers.Binary;
using System.Text;

namespace Packager;

/// <summary>
/// Puts resources into a Windows executable: its resource section is read as the tree it is
/// (type, name, language), the given types replaced, and the tree written back in place. The
/// SDK does this only when it builds on Windows; elsewhere the program would carry no icon and no
/// version. Only an executable whose resource section is its last one is taken, as the SDK's
/// program host is: a section that grows then moves nothing after it.
/// </summary>
public static class PeResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;

    /// <summary>One resource: its type, name and language, each an id, and its bytes.</summary>
    public sealed record Entry(int Type, int Name, int Language, byte[] Data);

    /// <summary>The resources of <paramref name="pe"/>; an executable with none gives an empty list.</summary>
    public static List<Entry> Read(byte[] pe)
    {
        var (_, rsrc) = Layout(pe);
        if (rsrc is not { } s) return [];
        var entries = new List<Entry>();
        var baseOffset = s.RawPointer;
        foreach (var (type, typeDir) in Directory(pe, baseOffset, 0))
            foreach (var (name, nameDir) in Directory(pe, baseOffset, typeDir & 0x7FFFFFFF))
                foreach (var (lang, dataEntry) in Directory(pe, baseOffset, nameDir & 0x7FFFFFFF))
                {
                    var at = baseOffset + (int)dataEntry;
                    var rva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(at));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(at + 4));
                    var offset = (int)(rva - s.VirtualAddress) + s.RawPointer;
                    entries.Add(new Entry(type, name, lang, pe.AsSpan(offset, size).ToArray()));
                }
        return entries;
    }

    /// <summary>
    /// The executable with every resource of the types in <paramref name="added"/> replaced by
    /// those given; the others (the manifest) kept as they were.
    /// </summary>
    public static byte[] Replace(byte[] pe, IReadOnlyList<Entry> added)
    {
        var (header, rsrc) = Layout(pe);
        if (rsrc is not { } s) throw new InvalidDataException("the executable has no resource section");
        if (s.RawPointer + s.RawSize != pe.Length || s.Index != header.Sections - 1)
            throw new InvalidDataException("the resource section is not the last part of the executable");
        var types = added.Select(e => e.Type).ToHashSet();
        var kept = Read(pe).Where(e => !types.Contains(e.Type));
        var section = Build([.. kept.Concat(added)], s.VirtualAddress);
        var raw = Align(section.Length, header.FileAlignment);
        var output = new byte[s.RawPointer + raw];
        pe.AsSpan(0, s.RawPointer).CopyTo(output);
        section.CopyTo(output.AsSpan(s.RawPointer));

        var sh = header.SectionTable + s.Index * 40;
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(sh + 8), section.Length);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(sh + 16), raw);
        var opt = header.Optional;
        // Initialised data grows by what the section grew; the image ends where the section now ends.
        var initialised = BinaryPrimitives.ReadInt32LittleEndian(output.AsSpan(opt + 8));
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(opt + 8), initialised + raw - s.RawSize);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(opt + 56), (int)Align((int)s.VirtualAddress + section.Length, header.SectionAlignment));
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(header.DataDirectories + 2 * 8 + 4), section.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(opt + 64), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(opt + 64), Checksum(output, opt + 64));
        return output;
    }

    private sealed record Header(int Sections, int Optional, int SectionTable, int DataDirectories, int FileAlignment, int SectionAlignment);

    private readonly record struct Section(int Index, uint VirtualAddress, int RawSize, int RawPointer);

    private static (Header, Section?) Layout(byte[] pe)
    {
        if (pe.Length < 0x40 || pe[0] != 'M' || pe[1] != 'Z') throw new InvalidDataException("not a Windows executable");
        var at = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        if (at < 0 || at + 24 > pe.Length || !"PE\0\0"u8.SequenceEqual(pe.AsSpan(at, 4))) throw new InvalidDataException("not a PE executable");
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 6));
        var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 20));
        var opt = at + 24;
        var magic = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(opt));
        if (magic != 0x20B) throw new InvalidDataException("not a 64-bit executable");
        var header = new Header(sections, opt, opt + optionalSize, opt + 112,
            BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(opt + 36)), BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(opt + 32)));
        var rsrcRva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(header.DataDirectories + 16));
        for (var i = 0; i < sections; i++)
        {
            var sh = header.SectionTable + i * 40;
            var va = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(sh + 12));
            if (rsrcRva == 0 || va != rsrcRva) continue;
            return (header, new Section(i, va, BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(sh + 16)), BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(sh + 20))));
        }
        return (header, null);
    }

    /// <summary>The id entries of the directory at <paramref name="offset"/> of the section (named ones are not this program's).</summary>
    private static IEnumerable<(int Id, uint Target)> Directory(byte[] pe, int sectionStart, uint offset)
    {
        var at = sectionStart + (int)offset;
        var named = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 12));
        var ids = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 14));
        if (named > 0) throw new InvalidDataException("resources named by text are not kept by this program");
        for (var i = 0; i < ids; i++)
        {
            var e = at + 16 + i * 8;
            yield return ((int)BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(e)), BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(e + 4)));
        }
    }

    /// <summary>A resource section for <paramref name="entries"/> that will lie at <paramref name="rva"/>: the directory tree, its data entries, then the data.</summary>
    private static byte[] Build(List<Entry> entries, uint rva)
    {
        var tree = entries.GroupBy(e => e.Type).OrderBy(g => g.Key)
            .Select(t => (t.Key, Names: t.GroupBy(e => e.Name).OrderBy(g => g.Key).Select(n => (n.Key, Langs: n.OrderBy(e => e.Language).ToList())).ToList())).ToList();
        static int DirSize(int count) => 16 + count * 8;
        // Offsets: the type directory, each name directory, each language directory, the data entries, the data.
        var offset = DirSize(tree.Count);
        var nameDirs = new List<int>();
        foreach (var t in tree) { nameDirs.Add(offset); offset += DirSize(t.Names.Count); }
        var langDirs = new List<int>();
        foreach (var name in tree.SelectMany(t => t.Names)) { langDirs.Add(offset); offset += DirSize(name.Langs.Count); }
        var leaves = tree.SelectMany(t => t.Names).SelectMany(n => n.Langs).ToList();
        var dataEntries = offset;
        offset += leaves.Count * 16;
        var data = new List<int>();
        foreach (var entry in leaves)
        {
            offset = Align(offset, 8);
            data.Add(offset);
            offset += entry.Data.Length;
        }
        var s = new byte[Align(offset, 8)];
        void Dir(int at, IReadOnlyList<(int Id, uint Target)> items)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(at + 14), (ushort)items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(at + 16 + i * 8), (uint)items[i].Id);
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(at + 20 + i * 8), items[i].Target);
            }
        }
        const uint Subdirectory = 0x80000000;
        Dir(0, [.. tree.Select((t, i) => (t.Key, (uint)nameDirs[i] | Subdirectory))]);
        var n = 0;
        var leaf = 0;
        for (var ti = 0; ti < tree.Count; ti++)
        {
            var names = tree[ti].Names;
            Dir(nameDirs[ti], [.. names.Select((x, i) => (x.Key, (uint)langDirs[n + i] | Subdirectory))]);
            foreach (var name in names)
            {
                var items = new List<(int, uint)>();
                foreach (var e in name.Langs)
                {
                    var de = dataEntries + leaf * 16;
                    BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(de), rva + (uint)data[leaf]);
                    BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(de + 4), e.Data.Length);
                    e.Data.CopyTo(s.AsSpan(data[leaf]));
                    items.Add((e.Language, (uint)de));
                    leaf++;
                }
                Dir(langDirs[n], items);
                n++;
            }
        }
        return s;
    }

    private static int Align(int value, int to) => (value + to - 1) / to * to;

    /// <summary>The PE checksum: 16-bit one's-complement sums of the file, its own field skipped, plus the file's length.</summary>
    private static uint Checksum(byte[] pe, int field)
    {
        ulong sum = 0;
        for (var i = 0; i < pe.Length; i += 2)
        {
            if (i == field || i == field + 2) continue;
            sum += i + 1 < pe.Length ? BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(i)) : pe[i];
            sum = (sum & 0xFFFF) + (sum >> 16);
        }
        sum = (sum & 0xFFFF) + (sum >> 16);
        return (uint)sum + (uint)pe.Length;
    }

    /// <summary>The icon group and its images: one PNG per size, ids 1 and up.</summary>
    public static List<Entry> Icons(IReadOnlyList<(int Size, byte[] Png)> images, int groupId = 32512)
    {
        var entries = new List<Entry>();
        var group = new byte[6 + images.Count * 14];
        group[2] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(4), (ushort)images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var e = 6 + i * 14;
            group[e] = (byte)(size >= 256 ? 0 : size);
            group[e + 1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(e + 4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(e + 6), 32);
            BinaryPrimitives.WriteInt32LittleEndian(group.AsSpan(e + 8), png.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(e + 12), (ushort)(i + 1));
            entries.Add(new Entry(Icon, i + 1, 0, png));
        }
        entries.Add(new Entry(GroupIcon, groupId, 0, group));
        return entries;
    }

    /// <summary>A version resource (VS_VERSIONINFO) in US English, Unicode, with the given strings.</summary>
    public static Entry VersionInfo(string fourPartVersion, IReadOnlyList<(string Key, string Value)> strings)
    {
        var v = fourPartVersion.Split('.').Select(p => ushort.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var fixedInfo = new byte[52];
        BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo, 0xFEEF04BD);
        BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(4), 0x00010000);
        var ms = (uint)(v[0] << 16 | v[1]);
        var ls = (uint)(v[2] << 16 | v[3]);
        foreach (var at in new[] { 8, 16 })
        {
            BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(at), ms);
            BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(at + 4), ls);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(24), 0x3F);
        BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(32), 0x00040004); // VOS_NT_WINDOWS32
        BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(36), 1); // VFT_APP
        var table = Block("040904B0", null, true, [.. strings.Select(s => Block(s.Key, Text(s.Value), true, []))]);
        var stringInfo = Block("StringFileInfo", null, true, [table]);
        var translation = Block("Translation", [0x09, 0x04, 0xB0, 0x04], false, []);
        var varInfo = Block("VarFileInfo", null, true, [translation]);
        return new Entry(Version, 1, 0x0409, Block("VS_VERSION_INFO", fixedInfo, false, [stringInfo, varInfo]));
    }

    private static byte[] Text(string value) => [.. Encoding.Unicode.GetBytes(value), 0, 0];

    /// <summary>One block of a version resource: length, value length, type, key, value and children, each on a 4-byte boundary.</summary>
    private static byte[] Block(string key, byte[]? value, bool text, IReadOnlyList<byte[]> children)
    {
        var b = new List<byte>(new byte[6]);
        b.AddRange(Encoding.Unicode.GetBytes(key));
        b.AddRange([0, 0]);
        while (b.Count % 4 != 0) b.Add(0);
        if (value != null) b.AddRange(value);
        foreach (var child in children)
        {
            while (b.Count % 4 != 0) b.Add(0);
            b.AddRange(child);
        }
        var bytes = b.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)bytes.Length);
        // A text value is counted in characters with its terminator; any other in bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), (ushort)(value == null ? 0 : text ? value.Length / 2 : value.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), (ushort)(text ? 1 : 0));
        return bytes;
    }
}
