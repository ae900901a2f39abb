using System.Threading.Channels;

namespace Marlivo.Server.Streaming;

/// <summary>
/// One open stream: the frames waiting to be written to it. Senders never wait: a stream that falls
/// <see cref="MaxEvents"/> events or <see cref="MaxBytes"/> bytes behind is dropped at once (<paramref name="drop"/>
/// closes its connection, so a socket that is never read cannot hold its writer, its slot or its frames).
/// </summary>
public sealed class Listener(string[] path, bool refreshOnChange, Func<bool> stillAllowed, Action? drop = null)
{
    public const int MaxEvents = 1024;

    /// <summary>Bytes queued beyond the frame being written; a single larger frame still goes to an empty queue.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>A frame that asks the stream to read its value again (queries, and changes whose value it lacks).</summary>
    public static readonly byte[] Refresh = [];

    private readonly Channel<byte[]> _frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxEvents)
    {
        // An overflow drains the queue from the sender's side while the stream may read.
        SingleReader = false,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private long _queuedBytes;
    private int _overflowed;

    public string[] Path { get; } = path;

    /// <summary>Query streams answer every change with a fresh result instead of the change itself.</summary>
    public bool RefreshOnChange { get; } = refreshOnChange;

    public Func<bool> StillAllowed { get; } = stillAllowed;

    /// <summary>Set when the stream fell too far behind; it is closed and the client reconnects.</summary>
    public bool Overflowed => Volatile.Read(ref _overflowed) == 1;

    /// <summary>Set when the stream's permission was taken away (the operator key changed).</summary>
    public bool Cancelled { get; private set; }

    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Waits until a frame is queued; false once the stream was completed and drained.</summary>
    public ValueTask<bool> WaitToReadAsync(CancellationToken ct) => _frames.Reader.WaitToReadAsync(ct);

    public bool TryRead(out byte[] frame)
    {
        if (!_frames.Reader.TryRead(out frame!))
            return false;
        Interlocked.Add(ref _queuedBytes, -frame.Length);
        return true;
    }

    public void Send(byte[] frame)
    {
        if (Overflowed)
            return;
        var queued = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (queued - frame.Length > 0 && queued > MaxBytes || !_frames.Writer.TryWrite(frame))
            Overflow();
    }

    public void Cancel()
    {
        Cancelled = true;
        _frames.Writer.TryComplete();
    }

    private void Overflow()
    {
        if (Interlocked.Exchange(ref _overflowed, 1) == 1)
            return;
        _frames.Writer.TryComplete();
        // Let the queued frames go now; the stream's writer may be stuck on its socket.
        while (TryRead(out _))
        {
        }
        drop?.Invoke();
    }

    public override string ToString() => TreePath.Display(Path);
}
