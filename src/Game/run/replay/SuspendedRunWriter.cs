using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// Keeps the running battle on disk in the replay file format, every few seconds, without stopping the frame. The
/// frame records are compressed as they come (each flush compresses only the records since the last one and ends on a
/// byte boundary, so the stream so far plus an end marker is a whole compressed stream); the header's fixed part is
/// turned into JSON once. The file is written and synced on a pool thread from buffers the frame does not touch until
/// the write is done. In steady state the frame allocates nothing.
/// </summary>
public sealed class SuspendedRunWriter : IThreadPoolWorkItem, IDisposable
{
    // Brotli's "last, empty" meta-block: after a flush the stream is byte-aligned, and this byte ends it.
    private const byte StreamEnd = 0x03;
    private const int Quality = 1, Window = 22;

    private BrotliEncoder _encoder;
    private bool _encoderOpen;
    private byte[] _z;
    private int _zLength, _fed;

    private JsonObject? _headerSource;
    private byte[] _headerPrefix = [];
    private int _headerPrefixLength;

    // Two heads (preamble + header JSON + frame counts): the one being written by the worker and the next one.
    private readonly byte[][] _heads = [new byte[16 * 1024], new byte[16 * 1024]];
    private readonly int[] _headLengths = new int[2];

    private readonly object _gate = new();
    private bool _busy, _pending, _queued;
    private int _pendingHead, _pendingBody;
    private byte[]? _pendingZ;
    private string? _pendingPath;
    private int _writingHead;
    private long _workerBytes;
    private int _writes;
    private string? _lastError;

    public SuspendedRunWriter(int compressedCapacity = 512 * 1024) => _z = new byte[compressedCapacity];

    /// <summary>Bytes the worker allocated in its writes so far (it runs off the frame; reported on its own).</summary>
    public long WorkerAllocatedBytes => Interlocked.Read(ref _workerBytes);

    /// <summary>Files written since this writer was made.</summary>
    public int Writes => Volatile.Read(ref _writes);

    /// <summary>Starts a new record (nothing compressed yet, the header made into JSON again at the next flush), once
    /// the write under way, if any, is done.</summary>
    public void Reset()
    {
        CancelAndWait();
        if (_encoderOpen) _encoder.Dispose();
        _encoderOpen = false;
        _zLength = 0;
        _fed = 0;
        _headerSource = null;
    }

    /// <summary>The header changed (its loadout was filled in): its JSON is made again at the next flush.</summary>
    public void HeaderChanged() => _headerSource = null;

    /// <summary>
    /// Queues a write of <paramref name="path"/>: <paramref name="header"/> with the figures of <paramref name="result"/>
    /// appended, then <paramref name="frames"/> (<paramref name="frameCount"/> records). <paramref name="frames"/> must
    /// begin with what earlier flushes saw (records are only appended); otherwise the stream starts over.
    /// </summary>
    public void Flush(string path, JsonObject header, in SuspendedResult result, ReadOnlySpan<byte> frames, int frameCount)
    {
        if (frames.Length < _fed) Reset();
        Compress(frames[_fed..]);
        _fed = frames.Length;
        if (!ReferenceEquals(_headerSource, header)) MakePrefix(header);

        lock (_gate)
        {
            // The head not under the worker's pen: the other one while a write runs, else either.
            int head = _busy ? 1 - _writingHead : _pending ? _pendingHead : 0;
            _headLengths[head] = WriteHead(head, result, frameCount, frames.Length);
            _pending = true;
            _pendingHead = head;
            _pendingBody = _zLength;
            _pendingZ = _z;
            _pendingPath = path;
            if (!_busy && !_queued)
            {
                _queued = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
    }

    /// <summary>Drops a queued write that has not started and waits for the running one to finish.</summary>
    public void CancelAndWait()
    {
        lock (_gate)
        {
            _pending = false;
            while (_busy || _queued) Monitor.Wait(_gate);
        }
    }

    /// <summary>Waits until every queued write is on disk; false with <paramref name="error"/> when the last one failed.</summary>
    public bool WaitWritten(out string? error)
    {
        lock (_gate)
        {
            while (_busy || _queued || _pending) Monitor.Wait(_gate);
            error = _lastError;
            _lastError = null;
            return error is null;
        }
    }

    /// <summary>The last write's failure, once (null: none since the last call).</summary>
    public string? TakeError()
    {
        lock (_gate)
        {
            var e = _lastError;
            _lastError = null;
            return e;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        while (true)
        {
            int head, body;
            byte[] z;
            string path;
            lock (_gate)
            {
                _queued = false;
                if (!_pending)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    break;
                }
                _pending = false;
                _busy = true;
                head = _writingHead = _pendingHead;
                body = _pendingBody;
                z = _pendingZ!;
                path = _pendingPath!;
            }
            string? error = null;
            try
            {
                AtomicFile.WriteAllBytes(path, _heads[head].AsSpan(0, _headLengths[head]), z.AsSpan(0, body), body == 0 ? EmptyStream : End);
                Interlocked.Increment(ref _writes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                error = e.Message;
            }
            lock (_gate)
            {
                if (error is not null) _lastError = error;
            }
        }
        Interlocked.Add(ref _workerBytes, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    [ProcessConstant("the one byte that ends a flushed stream; never written to")]
    private static readonly byte[] End = [StreamEnd];

    // A stream of no data, for a record with no frames yet (nothing was fed to the encoder).
    [ProcessConstant("the compressed form of no data; never written to")]
    private static readonly byte[] EmptyStream = MakeEmptyStream();

    private static byte[] MakeEmptyStream()
    {
        var buf = new byte[16];
        BrotliEncoder.TryCompress([], buf, out int n, Quality, Window);
        return buf[..n];
    }

    private void Compress(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return;
        if (!_encoderOpen)
        {
            _encoder = new BrotliEncoder(Quality, Window);
            _encoderOpen = true;
        }
        while (true)
        {
            Ensure(BrotliEncoder.GetMaxCompressedLength(data.Length) + 64);
            var status = _encoder.Compress(data, _z.AsSpan(_zLength), out int read, out int written, isFinalBlock: false);
            _zLength += written;
            data = data[read..];
            if (status == System.Buffers.OperationStatus.InvalidData) throw new InvalidOperationException("the replay compressor refused its input");
            if (data.IsEmpty && status == System.Buffers.OperationStatus.Done) break;
        }
        while (true)
        {
            Ensure(1024);
            var status = _encoder.Flush(_z.AsSpan(_zLength), out int written);
            _zLength += written;
            if (status == System.Buffers.OperationStatus.Done) break;
        }
    }

    private void Ensure(int more)
    {
        if (_zLength + more <= _z.Length) return;
        // The worker may still be reading the old array: it keeps it, the frame goes on in the new one.
        var bigger = new byte[Math.Max(_z.Length * 2, _zLength + more)];
        _z.AsSpan(0, _zLength).CopyTo(bigger);
        _z = bigger;
    }

    private void MakePrefix(JsonObject header)
    {
        _headerSource = header;
        var json = Encoding.UTF8.GetBytes(header.ToJsonString());
        // Everything but the closing brace: the figures of the moment are appended after it.
        int n = json.Length - 1;
        if (_headerPrefix.Length < n) _headerPrefix = new byte[n + 256];
        json.AsSpan(0, n).CopyTo(_headerPrefix);
        _headerPrefixLength = n;
        _emptyHeader = header.Count == 0;
    }

    private bool _emptyHeader;

    private int WriteHead(int index, in SuspendedResult r, int frameCount, int rawLength)
    {
        int need = _headerPrefixLength + 512;
        if (_heads[index].Length < need) _heads[index] = new byte[need * 2];
        var buf = _heads[index].AsSpan();
        "LFRP"u8.CopyTo(buf);
        BinaryPrimitives.WriteInt32LittleEndian(buf[4..], ReplayFile.FormatNumber);
        int at = 12;
        _headerPrefix.AsSpan(0, _headerPrefixLength).CopyTo(buf[at..]);
        at += _headerPrefixLength;
        if (!_emptyHeader) buf[at++] = (byte)',';
        at += Put(buf[at..], "\"frames\":"u8);
        at += Int(buf[at..], frameCount);
        at += Put(buf[at..], ",\"result\":"u8);
        at += Str(buf[at..], r.Result);
        at += Put(buf[at..], ",\"seconds\":"u8);
        r.Seconds.TryFormat(buf[at..], out int w, default, CultureInfo.InvariantCulture);
        at += w;
        if (r.HasStats)
        {
            at += Put(buf[at..], ",\"kills\":"u8);
            at += Int(buf[at..], r.Kills);
            at += Put(buf[at..], ",\"level\":"u8);
            at += Int(buf[at..], r.Level);
        }
        at += Put(buf[at..], ",\"score\":"u8);
        at += Int(buf[at..], r.Score);
        at += Put(buf[at..], ",\"suspended\":true}"u8);
        BinaryPrimitives.WriteInt32LittleEndian(buf[8..], at - 12);
        BinaryPrimitives.WriteInt32LittleEndian(buf[at..], frameCount);
        BinaryPrimitives.WriteInt32LittleEndian(buf[(at + 4)..], rawLength);
        return at + 8;
    }

    private static int Put(Span<byte> to, ReadOnlySpan<byte> s)
    {
        s.CopyTo(to);
        return s.Length;
    }

    private static int Int(Span<byte> to, int v)
    {
        v.TryFormat(to, out int w, default, CultureInfo.InvariantCulture);
        return w;
    }

    // Result names are plain words; anything else goes through the JSON writer (allocates, never in practice).
    private static int Str(Span<byte> to, string s)
    {
        bool plain = s.Length <= 64;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != ' ') plain = false;
        if (!plain) return Put(to, Encoding.UTF8.GetBytes(JsonValue.Create(s[..Math.Min(s.Length, 64)]).ToJsonString()));
        to[0] = (byte)'"';
        for (int i = 0; i < s.Length; i++) to[i + 1] = (byte)s[i];
        to[s.Length + 1] = (byte)'"';
        return s.Length + 2;
    }

    public void Dispose()
    {
        CancelAndWait();
        if (_encoderOpen) _encoder.Dispose();
        _encoderOpen = false;
    }
}

/// <summary>The figures of a battle so far, appended to a kept run's header.</summary>
public readonly record struct SuspendedResult(string Result, double Seconds, bool HasStats, int Kills, int Level, int Score);
