using System.Text;

namespace Marlivo.Server.Streaming;

/// <summary>
/// The open streams of this instance, in a tree of their paths, so a change reaches only the streams at, above or
/// below its path. A frame is built once per listened path and shared by every stream on it.
/// </summary>
public sealed class ChangeHub
{
    private sealed class Node
    {
        public readonly Dictionary<string, Node> Children = new(StringComparer.Ordinal);
        public readonly HashSet<Listener> Members = [];
        private Listener[]? _listeners;

        /// <summary>The members as an array that a publisher may walk outside the lock; made again after a change of them.</summary>
        public Listener[] Listeners => _listeners ??= [.. Members];

        public void Join(Listener listener)
        {
            Members.Add(listener);
            _listeners = null;
        }

        public bool Leave(Listener listener)
        {
            if (!Members.Remove(listener))
                return false;
            _listeners = null;
            return true;
        }

        /// <summary>Moves on at every change at, above or below this node (and at every refresh).</summary>
        public long Version;

        /// <summary>The first frame of the streams that open here, as read while <see cref="Version"/> was <see cref="OpeningVersion"/>.</summary>
        public byte[]? Opening;

        public long OpeningVersion;
    }

    private readonly object _gate = new();
    private readonly Node _root = new();
    private int _count;
    private (string[] Path, Action Changed)[] _watchers = [];

    public int Count => Volatile.Read(ref _count);

    public void Add(Listener listener)
    {
        lock (_gate)
        {
            var node = _root;
            foreach (var key in listener.Path)
            {
                if (!node.Children.TryGetValue(key, out var child))
                    node.Children[key] = child = new Node();
                node = child;
            }
            node.Join(listener);
            _count++;
        }
    }

    public void Remove(Listener listener)
    {
        lock (_gate)
        {
            var trail = new List<(Node Parent, string Key)>();
            var node = _root;
            foreach (var key in listener.Path)
            {
                if (!node.Children.TryGetValue(key, out var child))
                    return;
                trail.Add((node, key));
                node = child;
            }
            if (!node.Leave(listener))
                return;
            _count--;
            // Prune branches nobody listens to any more.
            for (var i = trail.Count - 1; i >= 0; i--)
            {
                var (parent, key) = trail[i];
                var child = parent.Children[key];
                if (child.Members.Count > 0 || child.Children.Count > 0)
                    break;
                parent.Children.Remove(key);
            }
        }
    }

    /// <summary>
    /// Whether the frames kept for opening streams may be handed out: a hub that may miss the other instances'
    /// changes (their feed is down) reads every value afresh.
    /// </summary>
    public Func<bool> OpeningFramesTrusted { get; set; } = () => true;

    /// <summary>
    /// The frame a stream just added at its path opens with, when the streams that opened there before it read one
    /// and nothing at, above or below the path changed since: many streams opening on one node read and serialise
    /// its value once. Otherwise null, with the version to hand to <see cref="KeepOpening"/> with the frame read now
    /// (the listener is already in, so whatever changes after the read still reaches it).
    /// </summary>
    public byte[]? Opening(Listener listener, out long version)
    {
        lock (_gate)
        {
            var node = Find(listener.Path);
            version = node?.Version ?? -1;
            return node is { Opening: { } frame } && node.OpeningVersion == node.Version && OpeningFramesTrusted() ? frame : null;
        }
    }

    /// <summary>Keeps a stream's first frame for the next ones, unless the value changed since it was read.</summary>
    public void KeepOpening(Listener listener, long version, byte[] frame)
    {
        lock (_gate)
        {
            if (Find(listener.Path) is { } node && node.Version == version)
            {
                node.Opening = frame;
                node.OpeningVersion = version;
            }
        }
    }

    /// <summary>Drops every kept first frame (a change may have been missed).</summary>
    public void ForgetOpenings() => Groups(_root, [], all: true, forget: true);

    private Node? Find(string[] path)
    {
        var node = _root;
        foreach (var key in path)
        {
            if (!node.Children.TryGetValue(key, out node))
                return null;
        }
        return node;
    }

    /// <summary>
    /// Calls <paramref name="changed"/> (on the writer's thread, so it must be quick) after every change at, above or
    /// below <paramref name="path"/>, and whenever the streams are told to read again. For what this instance keeps
    /// of the tree in memory; not a stream, so not counted as one.
    /// </summary>
    public void Watch(string[] path, Action changed)
    {
        lock (_gate)
            _watchers = [.. _watchers, (path, changed)];
    }

    /// <summary>Cancels the streams that are no longer allowed to read (after the operator key changed).</summary>
    public void Recheck()
    {
        foreach (var (_, listeners) in Groups(_root, [], all: true))
        {
            foreach (var listener in listeners)
            {
                // Cancel only closes the listener's channel; the listener stays in the tree until
                // Remove is called.
                if (!listener.StillAllowed())
                    listener.Cancel();
            }
        }
    }

    /// <summary>Every stream reads its value again: changes may have been missed (the feed of the others was down).</summary>
    public void RefreshAll()
    {
        foreach (var (_, changed) in Volatile.Read(ref _watchers))
            changed();
        foreach (var (_, listeners) in Groups(_root, [], all: true, forget: true))
        {
            foreach (var listener in listeners)
                listener.Send(Listener.Refresh);
        }
    }

    public void Publish(Change change)
    {
        var p = change.Path;
        foreach (var (watched, changed) in Volatile.Read(ref _watchers))
        {
            if (TreePath.StartsWith(watched, p) || TreePath.StartsWith(p, watched))
                changed();
        }
        foreach (var (path, listeners) in Affected(p))
        {
            var frames = FramesFor(change, path);
            foreach (var listener in listeners)
            {
                if (listener.RefreshOnChange)
                {
                    listener.Send(Listener.Refresh);
                    continue;
                }
                foreach (var frame in frames)
                    listener.Send(frame);
            }
        }
    }

    /// <summary>The frames that a stream at <paramref name="listened"/> gets for the change.</summary>
    private static List<byte[]> FramesFor(Change change, string[] listened)
    {
        var p = change.Path;
        var frames = new List<byte[]>(1);
        // The stream is at or above the change, so one frame is enough, carrying the rest of the
        // path: a change at a/b/c heard at a has the relative keys b and c.
        if (TreePath.StartsWith(p, listened))
        {
            var relative = TreePath.Display(p.AsSpan(listened.Length));
            frames.Add(change.IsPatch ? Frame("patch", relative, change.Patch) : Frame("put", relative, change.Value));
            return frames;
        }
        // The stream sits below the change.
        var below = listened.AsSpan(p.Length);
        if (!change.IsPatch)
        {
            // The put replaced everything under its path, so the stream's whole value is cut out
            // of the new one, and is null if absent there.
            frames.Add(Frame("put", "/", JsonTree.Get(change.Value, below)));
            return frames;
        }
        // Each key is joined to the change path and compared with the stream's path. For a patch
        // at a and a stream at a/b, key b/c gives a put at c, key b a put of the whole value, and
        // key x no frame, so the list can be empty.
        foreach (var (key, value) in change.Patch!)
        {
            string[] target = [.. p, .. key.Split('/', StringSplitOptions.RemoveEmptyEntries)];
            if (TreePath.StartsWith(target, listened))
                frames.Add(Frame("put", TreePath.Display(target.AsSpan(listened.Length)), value));
            else if (TreePath.StartsWith(listened, target))
                frames.Add(Frame("put", "/", JsonTree.Get(value, listened.AsSpan(target.Length))));
        }
        return frames;
    }

    public static byte[] Frame(string name, string path, JsonNode? data)
    {
        using var buffer = new MemoryStream();
        buffer.Write(Encoding.ASCII.GetBytes("event: " + name + "\ndata: "));
        // The writer must be disposed before the closing blank line is written, because it holds
        // output back until it is flushed.
        using (var writer = new Utf8JsonWriter(buffer, JsonTree.WriterOutput))
        {
            writer.WriteStartObject();
            writer.WriteString("path", path);
            writer.WritePropertyName("data");
            if (data is null)
                writer.WriteNullValue();
            else
                data.WriteTo(writer);
            writer.WriteEndObject();
        }
        buffer.Write("\n\n"u8);
        return buffer.ToArray();
    }

    /// <summary>
    /// dataJson must be a single line: a line break in it would end the data field early.
    /// </summary>
    public static byte[] Frame(string name, string dataJson) => Encoding.UTF8.GetBytes("event: " + name + "\ndata: " + dataJson + "\n\n");

    private List<(string[] Path, Listener[] Listeners)> Affected(string[] path)
    {
        var groups = new List<(string[], Listener[])>();
        lock (_gate)
        {
            var node = _root;
            for (var depth = 0; ; depth++)
            {
                node.Version++;
                if (node.Members.Count > 0)
                    groups.Add((path[..depth], node.Listeners));
                if (depth == path.Length)
                    break;
                if (!node.Children.TryGetValue(path[depth], out var child))
                    return groups;
                node = child;
            }
            foreach (var (key, child) in node.Children)
                groups.AddRange(Groups(child, [.. path, key], all: true, forget: true));
        }
        return groups;
    }

    /// <summary>The listeners at and (with <paramref name="all"/>) below the node; <paramref name="forget"/> moves their versions on.</summary>
    private List<(string[] Path, Listener[] Listeners)> Groups(Node node, string[] path, bool all, bool forget = false)
    {
        var groups = new List<(string[], Listener[])>();
        lock (_gate)
        {
            var stack = new Stack<(Node, string[])>();
            stack.Push((node, path));
            while (stack.Count > 0)
            {
                var (n, p) = stack.Pop();
                if (forget)
                    n.Version++;
                if (n.Members.Count > 0)
                    groups.Add((p, n.Listeners));
                if (!all)
                    continue;
                foreach (var (key, child) in n.Children)
                    stack.Push((child, [.. p, key]));
            }
        }
        return groups;
    }
}
