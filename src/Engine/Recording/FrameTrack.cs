using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>One frame of a recording: its time step, its input, the window's size and, now and then, a check of the game's state.</summary>
public struct RecordedFrame
{
    public float Delta { get; set; }

    public InputFrame Input { get; set; }

    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    /// <summary>A hash of the game's state at the start of this frame, when <see cref="HasCheck"/>.</summary>
    public ushort Check { get; set; }

    public bool HasCheck { get; set; }
}

/// <summary>
/// Writes frames as a byte stream in which a frame like the one before costs one byte: a byte of
/// flags, then only what changed. The stream is made to compress well (steady frames are runs of
/// zeros); the file around it compresses it.
/// </summary>
public sealed class FrameTrackWriter
{
    internal const byte DeltaUnits = 0x01, DeltaRaw = 0x02, InputFollows = 0x04, WindowFollows = 0x08, CheckFollows = 0x10;
    /// <summary>The top three bits of the flags: a step 1 to 3 units longer or shorter than the last (code 4 is unused).</summary>
    internal const int SmallStep = 3, SmallStepShift = 5;

    internal const byte HeldFollows = 0x01, DownFollows = 0x02, UpFollows = 0x04, PadFollows = 0x08, PositionFollows = 0x10;

    private byte[] _buffer;
    private int _length;
    private RecordedFrame _last = new() { Delta = -1f };

    /// <param name="capacity">Bytes kept ready, so that a run's frames add to the stream without allocating.</param>
    public FrameTrackWriter(int capacity = 64 * 1024) => _buffer = new byte[Math.Max(16, capacity)];

    public int Frames { get; private set; }

    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>The size of the buffer it writes into (0 once its track was taken and no buffer given since).</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Starts a new track in the buffer it has, or in <paramref name="buffer"/> when given.</summary>
    public void Reset(byte[]? buffer = null)
    {
        if (buffer != null) _buffer = buffer;
        _length = 0;
        Frames = 0;
        _last = new RecordedFrame { Delta = -1f };
    }

    /// <summary>
    /// Hands the track over without a copy: its bytes are the caller's from now on and this writer
    /// never writes into them again. It has no buffer until <see cref="Reset"/> gives it one.
    /// </summary>
    public ReadOnlyMemory<byte> TakeTrack()
    {
        var track = new ReadOnlyMemory<byte>(_buffer, 0, _length);
        _buffer = [];
        Reset();
        return track;
    }

    public void Add(in RecordedFrame frame)
    {
        // The longest a frame can take: flags, a raw delta, the input, the window, the check.
        Reserve(1 + 4 + 3 + 8 * 3 + 5 + 8 + 10 + 2);
        var flagsAt = _length++;
        byte flags = 0;
        if (frame.Delta != _last.Delta)
        {
            var units = FrameTime.UnitsOf(frame.Delta);
            var last = FrameTime.UnitsOf(_last.Delta);
            if (units >= 0 && last >= 0 && Math.Abs(units - last) <= SmallStep)
            {
                // A window's frames differ by a unit or two: said in the flags byte itself.
                flags |= (byte)((units - last + SmallStep + 1) << SmallStepShift);
            }
            else if (units >= 0)
            {
                flags |= DeltaUnits;
                WriteVarint((uint)units);
            }
            else
            {
                flags |= DeltaRaw;
                BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), frame.Delta);
                _length += 4;
            }
        }
        var input = frame.Input;
        // The position counts only at a pointer edge; between edges it is whatever it was.
        if ((input.Flags & InputFrame.PointerEdges) == 0) input.Position = _last.Input.Position;
        if (input != _last.Input)
        {
            flags |= InputFollows;
            WriteInput(input, _last.Input);
        }
        if (frame.WindowWidth != _last.WindowWidth || frame.WindowHeight != _last.WindowHeight)
        {
            flags |= WindowFollows;
            WriteVarint((uint)Math.Max(0, frame.WindowWidth));
            WriteVarint((uint)Math.Max(0, frame.WindowHeight));
        }
        if (frame.HasCheck)
        {
            flags |= CheckFollows;
            BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), frame.Check);
            _length += 2;
        }
        _buffer[flagsAt] = flags;
        _last = frame;
        _last.Input = input;
        Frames++;
    }

    private void WriteInput(in InputFrame input, in InputFrame last)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), (ushort)input.Flags);
        _length += 2;
        var whichAt = _length++;
        byte which = 0;
        if (input.Held != last.Held) { which |= HeldFollows; WriteUInt64(input.Held); }
        if (input.Down != 0) { which |= DownFollows; WriteUInt64(input.Down); }
        if (input.Up != 0) { which |= UpFollows; WriteUInt64(input.Up); }
        if (input.Pad != last.Pad) { which |= PadFollows; WriteVarint((uint)input.Pad); }
        if (input.Position != last.Position)
        {
            which |= PositionFollows;
            BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), input.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length + 4), input.Position.Y);
            _length += 8;
        }
        _buffer[whichAt] = which;
    }

    private void WriteUInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    private void WriteVarint(uint value)
    {
        while (value >= 0x80)
        {
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_length++] = (byte)value;
    }

    private void Reserve(int bytes)
    {
        if (_length + bytes <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
    }
}

/// <summary>
/// Reads the frames of a <see cref="FrameTrackWriter"/> stream. The stream comes from a file
/// that people share, so every value is checked: a frame cut short, a key or a button this build
/// does not have, a window or a time step out of range is a <see cref="FormatException"/> naming
/// the frame, never a wrong frame.
/// </summary>
public sealed class FrameTrackReader(ReadOnlyMemory<byte> bytes)
{
    /// <summary>Longer steps are cut to <see cref="Time.MaxRealDelta"/> anyway; this only bounds what a file may say.</summary>
    public const float MaxDelta = 3600f;

    public const int MaxWindowSide = 16384;

    private static readonly ulong KnownKeys = KeyMask();
    private static readonly PadButton KnownPad = Enum.GetValues<PadButton>().Aggregate(PadButton.None, (a, b) => a | b);

    private int _at;
    private RecordedFrame _last = new() { Delta = 0f };

    /// <summary>Frames read so far.</summary>
    public int Frames { get; private set; }

    public bool AtEnd => _at >= bytes.Length;

    /// <summary>The next frame; false at the end of the stream.</summary>
    public bool Next(out RecordedFrame frame)
    {
        frame = default;
        if (AtEnd) return false;
        var data = bytes.Span;
        var flags = data[_at++];
        var small = flags >> FrameTrackWriter.SmallStepShift;
        var deltaKinds = (small != 0 ? 1 : 0) + ((flags & FrameTrackWriter.DeltaUnits) != 0 ? 1 : 0) + ((flags & FrameTrackWriter.DeltaRaw) != 0 ? 1 : 0);
        if (deltaKinds > 1 || small == FrameTrackWriter.SmallStep + 1) throw Bad("an unknown kind of frame");
        var next = _last;
        next.HasCheck = false;
        next.Check = 0;
        var input = next.Input;
        input.Down = input.Up = 0;
        if (small != 0)
        {
            var last = FrameTime.UnitsOf(next.Delta);
            var units = last + small - FrameTrackWriter.SmallStep - 1;
            if (last < 0 || units < 0) throw Bad("a time step out of range");
            next.Delta = FrameTime.Seconds(units);
        }
        else if ((flags & FrameTrackWriter.DeltaUnits) != 0)
        {
            var units = ReadVarint(data);
            if (units > MaxDelta * FrameTime.UnitsPerSecond) throw Bad("a time step out of range");
            next.Delta = FrameTime.Seconds((int)units);
        }
        else if ((flags & FrameTrackWriter.DeltaRaw) != 0)
        {
            var d = BinaryPrimitives.ReadSingleLittleEndian(Take(data, 4));
            if (!(d >= 0f && d <= MaxDelta)) throw Bad("a time step out of range");
            next.Delta = d;
        }
        if ((flags & FrameTrackWriter.InputFollows) != 0) ReadInput(data, ref input);
        next.Input = input;
        if ((flags & FrameTrackWriter.WindowFollows) != 0)
        {
            var w = ReadVarint(data);
            var h = ReadVarint(data);
            if (w < 1 || h < 1 || w > MaxWindowSide || h > MaxWindowSide) throw Bad("a window size out of range");
            next.WindowWidth = (int)w;
            next.WindowHeight = (int)h;
        }
        if ((flags & FrameTrackWriter.CheckFollows) != 0)
        {
            next.Check = BinaryPrimitives.ReadUInt16LittleEndian(Take(data, 2));
            next.HasCheck = true;
        }
        if (next.WindowWidth == 0) throw Bad("no window size");
        _last = next;
        frame = next;
        Frames++;
        return true;
    }

    private void ReadInput(ReadOnlySpan<byte> data, ref InputFrame input)
    {
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(Take(data, 2));
        if ((bits & ~0x1FF) != 0) throw Bad("an unknown input flag");
        input.Flags = (InputFrame.Bits)bits;
        var which = Take(data, 1)[0];
        if ((which & ~0x1F) != 0) throw Bad("an unknown kind of input");
        if ((which & FrameTrackWriter.HeldFollows) != 0) input.Held = Keys(data);
        if ((which & FrameTrackWriter.DownFollows) != 0) input.Down = Keys(data);
        if ((which & FrameTrackWriter.UpFollows) != 0) input.Up = Keys(data);
        if ((which & FrameTrackWriter.PadFollows) != 0)
        {
            var pad = ReadVarint(data);
            if ((pad & ~(uint)KnownPad) != 0) throw Bad("a gamepad button this build does not have");
            input.Pad = (PadButton)pad;
        }
        if ((which & FrameTrackWriter.PositionFollows) != 0)
        {
            var x = BinaryPrimitives.ReadSingleLittleEndian(Take(data, 4));
            var y = BinaryPrimitives.ReadSingleLittleEndian(Take(data, 4));
            if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 1e6f || Math.Abs(y) > 1e6f) throw Bad("a pointer position out of range");
            input.Position = new Vector2(x, y);
        }
    }

    private ulong Keys(ReadOnlySpan<byte> data)
    {
        var mask = BinaryPrimitives.ReadUInt64LittleEndian(Take(data, 8));
        if ((mask & ~KnownKeys) != 0) throw Bad("a key this build does not have");
        return mask;
    }

    private ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, int n)
    {
        if (_at + n > data.Length) throw Bad("the frame is cut short");
        var s = data.Slice(_at, n);
        _at += n;
        return s;
    }

    private uint ReadVarint(ReadOnlySpan<byte> data)
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Take(data, 1)[0];
            if (shift == 28 && b > 0x0F) throw Bad("a number out of range");
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Bad("a number out of range");
    }

    private FormatException Bad(string what) => new($"frame {Frames}: {what}");

    private static ulong KeyMask()
    {
        ulong mask = 0;
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) mask |= InputFrame.Bit(k);
        return mask;
    }
}
