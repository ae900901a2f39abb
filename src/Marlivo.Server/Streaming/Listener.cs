using System.Threading.Channels;

namespace Marlivo.Server.Streaming;

/// <summary>One open stream: the frames waiting to be written to it.</summary>
public sealed class Listener(string[] path, bool refreshOnChange, Func<bool> stillAllowed)
{
    /// <summary>A frame that asks the stream to read its value again (queries, and changes whose value it lacks).</summary>
    public static readonly byte[] Refresh = [];

    private readonly Channel<byte[]> _frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(1024)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    public string[] Path { get; } = path;

    /// <summary>Query streams answer every change with a fresh result instead of the change itself.</summary>
    public bool RefreshOnChange { get; } = refreshOnChange;

    public Func<bool> StillAllowed { get; } = stillAllowed;

    /// <summary>Set when the stream fell too far behind; it is closed and the client reconnects.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Set when the stream's permission was taken away (the operator key changed).</summary>
    public bool Cancelled { get; private set; }

    public ChannelReader<byte[]> Frames => _frames.Reader;

    public void Send(byte[] frame)
    {
        if (!_frames.Writer.TryWrite(frame))
        {
            Overflowed = true;
            _frames.Writer.TryComplete();
        }
    }

    public void Cancel()
    {
        Cancelled = true;
        _frames.Writer.TryComplete();
    }

    public override string ToString() => TreePath.Display(Path);
}
