/*
 * DrawRecord writes each call as an operation byte followed by its fields, and DrawReplay.ReadOne
 * reads them back in the same order, so the two must change together. Read turns the file into
 * flat lists of commands, vertices and pixel blocks, with the command index at which each frame
 * starts. Draw then runs one frame's commands, mapping recorded texture ids to the textures it has
 * made itself. Frames have to be drawn in order from 0, because later ones use textures uploaded
 * by earlier ones. DifferingPixels checks a drawn frame against a saved picture.
 */
using System.Numerics;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What the game's frames sent to raylib, in order, written to a file as the window host draws:
/// texture uploads with their pixels and sampling, the clear colour, scissor boxes, every quad's
/// corners, texture coordinates and colour as sent, raylib's own glyphs.
/// </summary>
internal sealed class DrawRecord : IDrawTap, IDisposable
{
    /// <summary>
    /// The byte in the file is the member's position, Frame being 0 and Glyph 10, so inserting or
    /// reordering members changes what existing recordings mean.
    /// </summary>
    internal enum Op : byte { Frame, DefaultTexture, Clear, Scissor, ScissorEnd, Upload, Update, Sampling, Unload, Quad, Glyph }

    private readonly BinaryWriter _w;
    private bool _defaultWritten;

    public DrawRecord(string path) => _w = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 20));

    /// <summary>
    /// The default texture's id is asked for here and not in the constructor, because raylib has
    /// one only once its window is open. It goes ahead of the first frame mark and is written once.
    /// </summary>
    public void FrameBegins()
    {
        if (!_defaultWritten)
        {
            // Plain-colour UI images use raylib's default texture; the replay maps it to its own.
            _defaultWritten = true;
            _w.Write((byte)Op.DefaultTexture);
            _w.Write(Rlgl.GetTextureIdDefault());
        }
        _w.Write((byte)Op.Frame);
    }

    /// <summary>
    /// Nothing to write: a frame lasts until the next Frame mark or the end of the file.
    /// </summary>
    public void FrameEnds() { }

    public void Clear(Color color)
    {
        _w.Write((byte)Op.Clear);
        Write(color);
    }

    public void ScissorBegins(int x, int y, int width, int height)
    {
        _w.Write((byte)Op.Scissor);
        _w.Write(x);
        _w.Write(y);
        _w.Write(width);
        _w.Write(height);
    }

    public void ScissorEnds() => _w.Write((byte)Op.ScissorEnd);

    public void Uploaded(uint id, int width, int height, ReadOnlySpan<byte> pixels)
    {
        _w.Write((byte)Op.Upload);
        _w.Write(id);
        _w.Write(width);
        _w.Write(height);
        // The byte count goes first so that the reader knows how much to take; there is no other
        // end mark.
        _w.Write(pixels.Length);
        _w.Write(pixels);
    }

    public void Updated(uint id, ReadOnlySpan<byte> pixels)
    {
        _w.Write((byte)Op.Update);
        _w.Write(id);
        _w.Write(pixels.Length);
        _w.Write(pixels);
    }

    public void Sampling(uint id, TextureFilter filter, TextureWrap wrap)
    {
        _w.Write((byte)Op.Sampling);
        _w.Write(id);
        _w.Write((int)filter);
        _w.Write((int)wrap);
    }

    public void Unloaded(uint id)
    {
        _w.Write((byte)Op.Unload);
        _w.Write(id);
    }

    /// <summary>
    /// Needs at least four corners and four texture coordinates. They are written in pairs, corner
    /// then coordinate, which makes a quad 1 + 4 + 4 * 16 + 4 = 73 bytes.
    /// </summary>
    public void Quad(uint texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color)
    {
        _w.Write((byte)Op.Quad);
        _w.Write(texture);
        for (var i = 0; i < 4; i++)
        {
            _w.Write(corners[i].X);
            _w.Write(corners[i].Y);
            _w.Write(uvs[i].X);
            _w.Write(uvs[i].Y);
        }
        Write(color);
    }

    public void Glyph(int codePoint, Vector2 at, float size, Color color)
    {
        _w.Write((byte)Op.Glyph);
        _w.Write(codePoint);
        _w.Write(at.X);
        _w.Write(at.Y);
        _w.Write(size);
        Write(color);
    }

    private void Write(Color c)
    {
        _w.Write(c.R);
        _w.Write(c.G);
        _w.Write(c.B);
        _w.Write(c.A);
    }

    /// <summary>
    /// Disposing the writer also flushes the 1 MB buffer and closes the file; without it the tail
    /// of the recording would be missing.
    /// </summary>
    public void Dispose() => _w.Dispose();
}

/// <summary>
/// A bare raylib loop's side of the comparison: a recorded run read into memory before the window
/// opens, then sent to raylib frame by frame, call for call, with nothing of the engine in between.
/// </summary>
internal sealed class DrawReplay
{
    /// <summary>
    /// One shape for all operations, so a field's meaning depends on Op. A and B are the size for
    /// Upload, but filter and wrap for Sampling; C is an index into _pixels for Upload and Update,
    /// but the width for Scissor; A is the code point for Glyph.
    /// </summary>
    private struct Command
    {
        public DrawRecord.Op Op;
        public uint Id;
        public int A, B, C, D;
        public Color Color;
        public int Vertices; // into _vertices, 4 corners and 4 texture coordinates a quad
        public float X, Y, Size;
    }

    private readonly List<Command> _commands = [];
    private readonly List<Vector2> _vertices = [];
    private readonly List<byte[]> _pixels = [];
    /// <summary>
    /// Index into _commands of each frame's first command; an empty frame has the same start as the
    /// one after it.
    /// </summary>
    private readonly List<int> _frameStarts = [];
    /// <summary>
    /// Keyed by the id in the recording; the texture held has the id raylib gave it in this window.
    /// </summary>
    private readonly Dictionary<uint, Texture2D> _textures = [];
    private uint _recordedDefault;

    public int Frames => _frameStarts.Count;

    public long Quads { get; private set; }

    public static DrawReplay Read(string path)
    {
        var replay = new DrawReplay();
        using var r = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 20));
        var length = r.BaseStream.Length;
        while (r.BaseStream.Position < length) replay.ReadOne(r);
        return replay;
    }

    /// <summary>
    /// Reads one operation and its fields. DefaultTexture and Frame only set state and return
    /// early, so they never become commands.
    /// </summary>
    private void ReadOne(BinaryReader r)
    {
        var c = new Command { Op = (DrawRecord.Op)r.ReadByte() };
        switch (c.Op)
        {
            case DrawRecord.Op.DefaultTexture:
                _recordedDefault = r.ReadUInt32();
                return;
            case DrawRecord.Op.Frame:
                _frameStarts.Add(_commands.Count);
                return;
            case DrawRecord.Op.Clear:
                c.Color = ReadColor(r);
                break;
            case DrawRecord.Op.Scissor:
                (c.A, c.B, c.C, c.D) = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                break;
            case DrawRecord.Op.ScissorEnd:
                break;
            case DrawRecord.Op.Upload:
                (c.Id, c.A, c.B) = (r.ReadUInt32(), r.ReadInt32(), r.ReadInt32());
                c.C = _pixels.Count;
                _pixels.Add(r.ReadBytes(r.ReadInt32()));
                break;
            case DrawRecord.Op.Update:
                c.Id = r.ReadUInt32();
                c.C = _pixels.Count;
                _pixels.Add(r.ReadBytes(r.ReadInt32()));
                break;
            case DrawRecord.Op.Sampling:
                (c.Id, c.A, c.B) = (r.ReadUInt32(), r.ReadInt32(), r.ReadInt32());
                break;
            case DrawRecord.Op.Unload:
                c.Id = r.ReadUInt32();
                break;
            case DrawRecord.Op.Quad:
                c.Id = r.ReadUInt32();
                // Each quad adds eight vectors, so the third quad starts at 16.
                c.Vertices = _vertices.Count;
                for (var i = 0; i < 4; i++)
                {
                    _vertices.Add(new Vector2(r.ReadSingle(), r.ReadSingle()));
                    _vertices.Add(new Vector2(r.ReadSingle(), r.ReadSingle()));
                }
                c.Color = ReadColor(r);
                Quads++;
                break;
            case DrawRecord.Op.Glyph:
                c.A = r.ReadInt32();
                (c.X, c.Y, c.Size) = (r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                c.Color = ReadColor(r);
                break;
            default:
                // Operations carry no length, so an unknown one cannot be skipped: the reader
                // would not know where the next begins.
                throw new InvalidDataException($"unknown draw command {c.Op}");
        }
        _commands.Add(c);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, which matches the R, G, B, A order they were
    /// written in.
    /// </summary>
    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    /// <summary>Sends recorded frame <paramref name="frame"/> to raylib; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int frame)
    {
        // The last frame has no successor and runs to the end of the list.
        var end = frame + 1 < _frameStarts.Count ? _frameStarts[frame + 1] : _commands.Count;
        for (var i = _frameStarts[frame]; i < end; i++) Run(_commands[i]);
    }

    private unsafe void Run(in Command c)
    {
        switch (c.Op)
        {
            case DrawRecord.Op.Clear:
                Raylib.ClearBackground(c.Color);
                break;
            case DrawRecord.Op.Scissor:
                Raylib.BeginScissorMode(c.A, c.B, c.C, c.D);
                break;
            case DrawRecord.Op.ScissorEnd:
                Raylib.EndScissorMode();
                break;
            case DrawRecord.Op.Upload:
                // The managed array is pinned while raylib copies it into the texture. The image
                // only borrows that memory, so it must not be passed to UnloadImage.
                fixed (byte* p = _pixels[c.C])
                {
                    var image = new Image { Data = p, Width = c.A, Height = c.B, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _textures[c.Id] = Raylib.LoadTextureFromImage(image);
                }
                break;
            case DrawRecord.Op.Update:
                fixed (byte* p = _pixels[c.C]) Raylib.UpdateTexture(_textures[c.Id], p);
                break;
            case DrawRecord.Op.Sampling:
                // The indexer throws when no upload for this id has run before, as it does for
                // Update.
                Raylib.SetTextureFilter(_textures[c.Id], (TextureFilter)c.A);
                Raylib.SetTextureWrap(_textures[c.Id], (TextureWrap)c.B);
                break;
            case DrawRecord.Op.Unload:
                if (_textures.Remove(c.Id, out var gone)) Raylib.UnloadTexture(gone);
                break;
            case DrawRecord.Op.Quad:
                Quad(c);
                break;
            case DrawRecord.Op.Glyph:
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), c.A, new Vector2(c.X, c.Y), c.Size, c.Color);
                break;
        }
    }

    private void Quad(in Command c)
    {
        // Three cases: a texture uploaded by the replay, the recording's default texture, which
        // becomes this window's own, or else the id as recorded.
        var id = _textures.TryGetValue(c.Id, out var t) ? t.Id : c.Id == _recordedDefault ? Rlgl.GetTextureIdDefault() : c.Id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var k = 0; k < 4; k++)
        {
            // Corners sit at even offsets and coordinates at odd ones: with Vertices 8 and k 2,
            // the corner is at 12 and its coordinate at 13.
            var p = _vertices[c.Vertices + 2 * k];
            var uv = _vertices[c.Vertices + 2 * k + 1];
            // The coordinate has to come first, because Vertex2f stores the vertex with the
            // coordinate and colour current at that moment.
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Frees the textures the recording never unloaded. Call it before CloseWindow, while the
    /// graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    /// <summary>Pixels of what has been drawn this frame that differ from the PNG at <paramref name="file"/> (-1 when the sizes differ).</summary>
    public static unsafe long DifferingPixels(string file, out long total)
    {
        // raylib gathers draws in a batch; unless it is sent now, the screen read next would lack
        // the latest ones.
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        var saved = Raylib.LoadImage(file);
        try
        {
            total = (long)screen.Width * screen.Height;
            // Data is null when the file could not be loaded, which also gives -1. The total is
            // already set by then.
            if (saved.Width != screen.Width || saved.Height != screen.Height || saved.Data == null) return -1;
            // Both images get four bytes a pixel, so one uint comparison covers a whole pixel and
            // a difference in any channel, alpha included, counts once.
            Raylib.ImageFormat(ref saved, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref screen, PixelFormat.UncompressedR8G8B8A8);
            var a = (uint*)screen.Data;
            var b = (uint*)saved.Data;
            long differing = 0;
            for (long i = 0; i < total; i++)
                if (a[i] != b[i]) differing++;
            return differing;
        }
        finally
        {
            Raylib.UnloadImage(screen);
            Raylib.UnloadImage(saved);
        }
    }
}
