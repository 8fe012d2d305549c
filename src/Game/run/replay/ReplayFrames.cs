/*
 * Turns input polls and clock times into compact binary records and back. Add compares each poll
 * with the previous one and writes a flag byte followed by the fields that changed; Next reads one
 * record and applies it to a running State. Since records hold differences, they must be read in
 * order from the first, and both sides must start from the same input state and clock time. The
 * order and width of the fields in Add and Read must match exactly, because nothing in a record
 * gives its length. ContinueFrom lets a writer append to records that a reader has already gone
 * through.
 */
using System.Buffers.Binary;
using System.Numerics;
using Lanternfall.Engine.Input;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// Per-frame records of a replay: the frame's clock delta and what its input poll read, each written as the change
/// from the frame before (a held key costs nothing until it is let go). Writing allocates only when the buffer grows.
/// </summary>
public sealed class ReplayFrameWriter
{
    /// <summary>
    /// One bit per optional part of a record, written in this order. A frame with a steady clock
    /// and no input is the flag byte alone, 1 byte; pressing one key adds a count and an index,
    /// making 5.
    /// </summary>
    private const byte DeltaChanged = 1, KeysChanged = 2, Repeats = 4, ButtonsChanged = 8, PointerMoved = 16, Wheel = 32, PadsOrFocus = 64, TouchOrText = 128;

    private byte[] _buffer;
    private int _length;
    /// <summary>
    /// The input as the reader will hold it after the last record; each new record is the
    /// difference from this.
    /// </summary>
    private readonly InputState _prev = new();
    /// <summary>
    /// NaN means no step is known yet: any sum with it differs from the clock, so the next frame
    /// must write its time.
    /// </summary>
    private double _prevNow, _step = double.NaN;

    public ReplayFrameWriter(int capacity = 256 * 1024) => _buffer = new byte[capacity];

    public int Frames { get; private set; }

    public int Length => _length;

    /// <summary>
    /// A view of the live buffer, to be used before the next Add, Clear or ContinueFrom, which may
    /// overwrite or replace the array.
    /// </summary>
    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>The records of every frame but the last (a suspension leaves out the frame that clicked it).</summary>
    public ReadOnlySpan<byte> BytesBeforeLastFrame => _buffer.AsSpan(0, _lastFrameAt);

    /// <summary>
    /// Where the newest record starts. Bytes cut here go with a count of Frames - 1 after an Add;
    /// just after Clear or ContinueFrom nothing is left out and Frames itself fits.
    /// </summary>
    private int _lastFrameAt;

    /// <summary>Goes on from frames written earlier (a resumed run): <paramref name="now"/>, <paramref name="step"/> and
    /// <paramref name="last"/> are where reading them ended.</summary>
    public void ContinueFrom(ReadOnlySpan<byte> frames, int count, double now, double step, InputState last)
    {
        // Clear comes first: it empties the buffer, so Ensure measures from zero, and it sets the
        // clock base. The length, count, step and input it resets are then filled in from the
        // earlier run.
        Clear(now);
        Ensure(frames.Length + 64);
        frames.CopyTo(_buffer);
        _length = _lastFrameAt = frames.Length;
        Frames = count;
        _step = step;
        _prev.CopyFrom(last);
    }

    /// <summary>Starts over at clock time <paramref name="start"/>.</summary>
    public void Clear(double start)
    {
        _length = 0;
        _lastFrameAt = 0;
        Frames = 0;
        _prevNow = start;
        _step = double.NaN;
        // The baseline has to equal the state a new reader starts with, or the first key toggles
        // and omitted fields would be applied to the wrong values.
        _prev.ReleaseAll();
        _prev.MousePosition = Vector2.Zero;
        _prev.HasFocus = true;
        foreach (var p in _prev.Gamepads)
        {
            p.Connected = false;
            p.Name = "";
        }
    }

    /// <summary>One frame: the clock's time as the host read it, and the input poll.</summary>
    public void Add(double now, InputState s)
    {
        // Covers the flag byte and the delta mark, which are stored without a check of their own.
        // Larger parts reserve their own space.
        Ensure(64);
        _lastFrameAt = _length;
        // Holds the place of the flag byte, whose value is known only once all fields are written.
        // An index stays valid when Ensure swaps the array.
        int flagAt = _length++;
        byte flags = 0;
        // The clock is kept exactly: a steady step costs nothing, anything else is written whole.
        if (_prevNow + _step != now)
        {
            flags |= DeltaChanged;
            double step = now - _prevNow;
            // The reader will add the step back, so it is used only if that sum gives exactly the
            // same double. From 10 to 10.25 the step 0.25 is stored after a 0 mark, and a next
            // frame at 10.5 then needs no time at all. If rounding spoils the sum, a 1 mark and
            // the absolute time are stored and the steady step stays as it was.
            if (_prevNow + step == now)
            {
                _buffer[_length++] = 0;
                PutDouble(step);
                _step = step;
            }
            else
            {
                _buffer[_length++] = 1;
                PutDouble(now);
            }
        }
        _prevNow = now;
        if (Changes(s.Keys, _prev.Keys) is int keyChanges and > 0)
        {
            flags |= KeysChanged;
            PutToggles(s.Keys, _prev.Keys, keyChanges);
        }
        if (Count(s.KeyRepeats) is int repeats and > 0)
        {
            // Repeats are stored as the full set, not as toggles, because the reader clears them
            // every frame.
            flags |= Repeats;
            PutSet(s.KeyRepeats, repeats);
        }
        if (Changes(s.MouseButtons, _prev.MouseButtons) > 0)
        {
            flags |= ButtonsChanged;
            Ensure(1);
            _buffer[_length++] = Mask(s.MouseButtons);
        }
        if (s.MousePosition != _prev.MousePosition)
        {
            flags |= PointerMoved;
            PutFloat(s.MousePosition.X);
            PutFloat(s.MousePosition.Y);
        }
        if (s.MouseWheel != Vector2.Zero)
        {
            flags |= Wheel;
            PutFloat(s.MouseWheel.X);
            PutFloat(s.MouseWheel.Y);
        }
        if (s.HasFocus != _prev.HasFocus || PadsChanged(s))
        {
            flags |= PadsOrFocus;
            PutPads(s);
        }
        if (s.TouchCount > 0 || s.CharCount > 0)
        {
            flags |= TouchOrText;
            PutTouchAndText(s);
        }
        _buffer[flagAt] = flags;
        // Must follow the comparisons above, which need the previous frame's input.
        _prev.CopyFrom(s);
        Frames++;
    }

    private static int Changes(bool[] a, bool[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) n++;
        return n;
    }

    private static int Count(bool[] a)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i]) n++;
        return n;
    }

    private static byte Mask(bool[] a)
    {
        int m = 0;
        for (int i = 0; i < a.Length && i < 8; i++)
            if (a[i]) m |= 1 << i;
        return (byte)m;
    }

    /// <summary>
    /// Writes the index of each key that went down or up; the reader flips those keys, so no
    /// direction is stored.
    /// </summary>
    private void PutToggles(bool[] now, bool[] before, int count)
    {
        Ensure(2 + count * 2);
        PutUShort((ushort)count);
        for (int i = 0; i < now.Length; i++)
            if (now[i] != before[i]) PutUShort((ushort)i);
    }

    private void PutSet(bool[] set, int count)
    {
        Ensure(2 + count * 2);
        PutUShort((ushort)count);
        for (int i = 0; i < set.Length; i++)
            if (set[i]) PutUShort((ushort)i);
    }

    private bool PadsChanged(InputState s)
    {
        for (int p = 0; p < s.Gamepads.Length; p++)
        {
            var a = s.Gamepads[p];
            var b = _prev.Gamepads[p];
            if (a.Connected != b.Connected || !ReferenceEquals(a.Name, b.Name) && a.Name != b.Name || Changes(a.Buttons, b.Buttons) > 0) return true;
            // Compares bits, not values: a NaN axis would otherwise differ from itself and write
            // the pads every frame.
            for (int i = 0; i < a.Axes.Length; i++)
                if (BitConverter.SingleToInt32Bits(a.Axes[i]) != BitConverter.SingleToInt32Bits(b.Axes[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// Writes focus and every pad in full, even if one axis changed. A disconnected pad takes one
    /// byte; for others the name is cut to 64 characters and the buttons to 16.
    /// </summary>
    private void PutPads(InputState s)
    {
        Ensure(1 + s.Gamepads.Length * 64);
        _buffer[_length++] = (byte)(s.HasFocus ? 1 : 0);
        foreach (var pad in s.Gamepads)
        {
            Ensure(8 + pad.Axes.Length * 4 + pad.Name.Length * 2);
            _buffer[_length++] = (byte)(pad.Connected ? 1 : 0);
            if (!pad.Connected) continue;
            PutUShort((ushort)Math.Min(pad.Name.Length, 64));
            for (int i = 0; i < pad.Name.Length && i < 64; i++) PutUShort(pad.Name[i]);
            int mask = 0;
            for (int i = 0; i < pad.Buttons.Length && i < 16; i++)
                if (pad.Buttons[i]) mask |= 1 << i;
            PutUShort((ushort)mask);
            foreach (float a in pad.Axes) PutFloat(a);
        }
    }

    private void PutTouchAndText(InputState s)
    {
        Ensure(4 + s.TouchCount * 12 + s.CharCount * 2);
        PutUShort((ushort)s.TouchCount);
        foreach (var t in s.Touches)
        {
            PutInt(t.Id);
            PutFloat(t.Position.X);
            PutFloat(t.Position.Y);
        }
        PutUShort((ushort)s.CharCount);
        foreach (char c in s.Chars) PutUShort(c);
    }

    /// <summary>
    /// Makes room for that many more bytes, at least doubling the array. With 250 of 256 bytes
    /// used, a request for 64 grows it to 512.
    /// </summary>
    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }

    /// <summary>
    /// Unlike the other Put methods this one reserves nothing, so callers must have called Ensure
    /// for it.
    /// </summary>
    private void PutUShort(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), v);
        _length += 2;
    }

    private void PutInt(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void PutDouble(double v)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 8;
    }

    private void PutFloat(float v)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    /// <summary>
    /// Shares the writer's private bits with the reader, so both sides use the same values.
    /// </summary>
    internal static class Flags
    {
        public const byte Delta = DeltaChanged, Keys = KeysChanged, KeyRepeats = Repeats, Buttons = ButtonsChanged, Pointer = PointerMoved, MouseWheel = Wheel, Pads = PadsOrFocus, Touch = TouchOrText;
    }
}

/// <summary>Reads the frames a <see cref="ReplayFrameWriter"/> wrote, one at a time, into a running input state.</summary>
public sealed class ReplayFrameReader(byte[] data, int frames, double start)
{
    /// <summary>
    /// Byte offset of the next record; records vary in length, so it cannot be worked out from
    /// Position.
    /// </summary>
    private int _at;
    private double _now = start, _step = 1.0 / 60.0;

    public int Frames { get; } = frames;

    public int Position { get; private set; }

    public bool Finished => Position >= Frames;

    /// <summary>The input of the frame read last.</summary>
    public InputState State { get; } = new();

    /// <summary>The clock's time at the frame read last.</summary>
    public double Now => _now;

    /// <summary>The steady clock step in force.</summary>
    public double Step => _step;

    /// <summary>Reads the next frame; a record cut short (a damaged file) ends the replay there.</summary>
    public bool Next()
    {
        if (Finished) return false;
        try
        {
            Read();
            Position++;
            return true;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Moving to the end makes Finished true, so later calls stop at once. Fields read
            // before the cut remain in State.
            Position = Frames;
            return false;
        }
    }

    private void Read()
    {
        var s = State;
        byte flags = data[_at++];
        // Without a stored time the clock moves on by the step in force, as the writer assumed
        // when it left the time out.
        double next = _now + _step;
        if ((flags & ReplayFrameWriter.Flags.Delta) != 0)
        {
            bool whole = data[_at++] != 0;
            double v = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(_at));
            _at += 8;
            // A NaN or infinite time is replaced by the steady advance, and such a step by 1/60 s,
            // so the clock stays finite.
            if (!double.IsFinite(v)) v = whole ? next : 1.0 / 60.0;
            if (whole) next = v;
            else
            {
                // A stored step stays in force for later frames, whereas an absolute time above
                // moves only this one.
                _step = Math.Clamp(v, 0, 3600);
                next = _now + _step;
            }
        }
        // Keeps the clock from running backwards, whatever the record says.
        _now = Math.Max(_now, next);
        if ((flags & ReplayFrameWriter.Flags.Keys) != 0)
        {
            int n = UShort();
            for (int i = 0; i < n; i++)
            {
                int k = UShort();
                // An index outside the array is skipped, but its two bytes are still consumed so
                // that the next field lines up.
                if (k < s.Keys.Length) s.Keys[k] = !s.Keys[k];
            }
        }
        // Repeats, wheel, touches and text belong to a single frame and are reset even when their
        // flag is absent; keys, buttons, pointer, pads and focus carry over.
        Array.Clear(s.KeyRepeats);
        if ((flags & ReplayFrameWriter.Flags.KeyRepeats) != 0)
        {
            int n = UShort();
            for (int i = 0; i < n; i++)
            {
                int k = UShort();
                if (k < s.KeyRepeats.Length) s.KeyRepeats[k] = true;
            }
        }
        if ((flags & ReplayFrameWriter.Flags.Buttons) != 0)
        {
            int m = data[_at++];
            for (int i = 0; i < s.MouseButtons.Length && i < 8; i++) s.MouseButtons[i] = (m & (1 << i)) != 0;
        }
        // Arguments are evaluated left to right, so X is read before Y, as it was written.
        if ((flags & ReplayFrameWriter.Flags.Pointer) != 0) s.MousePosition = new Vector2(Float(), Float());
        s.MouseWheel = (flags & ReplayFrameWriter.Flags.MouseWheel) != 0 ? new Vector2(Float(), Float()) : Vector2.Zero;
        if ((flags & ReplayFrameWriter.Flags.Pads) != 0)
        {
            s.HasFocus = data[_at++] != 0;
            // The number of pads and axes is not stored; both must be the same here as when the
            // replay was recorded.
            foreach (var pad in s.Gamepads)
            {
                pad.Connected = data[_at++] != 0;
                if (!pad.Connected)
                {
                    pad.Clear();
                    continue;
                }
                int len = UShort();
                var name = new char[len];
                for (int i = 0; i < len; i++) name[i] = (char)UShort();
                // Builds a new string only when the name differs, so an unchanged pad keeps its
                // string object.
                if (pad.Name.AsSpan().SequenceEqual(name) == false) pad.Name = new string(name);
                int mask = UShort();
                for (int i = 0; i < pad.Buttons.Length && i < 16; i++) pad.Buttons[i] = (mask & (1 << i)) != 0;
                for (int i = 0; i < pad.Axes.Length; i++) pad.Axes[i] = Float();
            }
        }
        s.ClearTouches();
        s.ClearChars();
        if ((flags & ReplayFrameWriter.Flags.Touch) != 0)
        {
            int touches = UShort();
            for (int i = 0; i < touches; i++)
            {
                int id = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(_at));
                _at += 4;
                s.AddTouch(id, new Vector2(Float(), Float()));
            }
            int chars = UShort();
            for (int i = 0; i < chars; i++) s.AddChar((char)UShort());
        }
    }

    /// <summary>
    /// Throws if fewer than two bytes are left, which Next turns into the end of the replay; Float
    /// does the same for four.
    /// </summary>
    private int UShort()
    {
        int v = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(_at));
        _at += 2;
        return v;
    }

    private float Float()
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(_at));
        _at += 4;
        return v;
    }
}
