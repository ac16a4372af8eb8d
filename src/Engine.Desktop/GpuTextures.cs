using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of engine textures: uploaded on first use, uploaded again when a texture's
/// <see cref="Texture.Version"/> changes (video frames), released when unused for a while.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const long KeepUnusedFrames = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public Engine.TextureFilter Filter;
        public Engine.TextureWrap Wrap;
        public long LastUsed;
        public bool Kept;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = [];
    private long _frame;
    private int _kept;

    /// <summary>Told of every upload, change and release (benchmarks), or null.</summary>
    public IDrawTap? Tap { get; set; }

    /// <summary>The GPU id of <paramref name="texture"/>, uploading it when new or changed.</summary>
    public uint Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, Filter = texture.Filter, Wrap = texture.Wrap };
            Tap?.Uploaded(e.Gpu.Id, texture.Width, texture.Height, texture.Pixels);
            Apply(e);
            _entries.Add(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            Raylib.UpdateTexture(e.Gpu, texture.Pixels);
            Tap?.Updated(e.Gpu.Id, texture.Pixels);
            e.Version = texture.Version;
        }
        if (e.Filter != texture.Filter || e.Wrap != texture.Wrap)
        {
            e.Filter = texture.Filter;
            e.Wrap = texture.Wrap;
            Apply(e);
        }
        e.LastUsed = _frame;
        return e.Gpu.Id;
    }

    /// <summary>
    /// Uploads the world's kept pictures that are new since the last call, at least one and then
    /// until <paramref name="deadline"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp);
    /// the rest go in later calls. Kept pictures are never released. True once all are up.
    /// </summary>
    public bool Keep(List<Texture> textures, long deadline = long.MaxValue)
    {
        if (textures.Count < _kept) _kept = 0;
        for (var first = true; _kept < textures.Count && (first || System.Diagnostics.Stopwatch.GetTimestamp() < deadline); _kept++, first = false)
        {
            Get(textures[_kept]);
            _entries[textures[_kept]].Kept = true;
        }
        return _kept >= textures.Count;
    }

    /// <summary>Called once per drawn frame: releases textures nothing drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepUnusedFrames != 0) return;
        foreach (var (texture, e) in _entries)
            if (!e.Kept && _frame - e.LastUsed > KeepUnusedFrames) _stale.Add(texture);
        for (var i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_entries[_stale[i]].Gpu);
            Tap?.Unloaded(_entries[_stale[i]].Gpu.Id);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private void Apply(Entry e)
    {
        var filter = e.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;
        var wrap = e.Wrap == Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp;
        Raylib.SetTextureFilter(e.Gpu, filter);
        Raylib.SetTextureWrap(e.Gpu, wrap);
        Tap?.Sampling(e.Gpu.Id, filter, wrap);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
