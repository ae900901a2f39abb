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
        public Listener[] Listeners = [];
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
            node.Listeners = [.. node.Listeners, listener];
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
            var before = node.Listeners.Length;
            node.Listeners = node.Listeners.Where(l => l != listener).ToArray();
            if (node.Listeners.Length == before)
                return;
            _count--;
            // Prune branches nobody listens to any more.
            for (var i = trail.Count - 1; i >= 0; i--)
            {
                var (parent, key) = trail[i];
                var child = parent.Children[key];
                if (child.Listeners.Length > 0 || child.Children.Count > 0)
                    break;
                parent.Children.Remove(key);
            }
        }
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
        foreach (var (_, listeners) in Groups(_root, [], all: true))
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
            frames.Add(Frame("put", "/", JsonTree.Get(change.Value, below)));
            return frames;
        }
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

    public static byte[] Frame(string name, string dataJson) => Encoding.UTF8.GetBytes("event: " + name + "\ndata: " + dataJson + "\n\n");

    private List<(string[] Path, Listener[] Listeners)> Affected(string[] path)
    {
        var groups = new List<(string[], Listener[])>();
        lock (_gate)
        {
            var node = _root;
            for (var depth = 0; ; depth++)
            {
                if (node.Listeners.Length > 0)
                    groups.Add((path[..depth], node.Listeners));
                if (depth == path.Length)
                    break;
                if (!node.Children.TryGetValue(path[depth], out var child))
                    return groups;
                node = child;
            }
            foreach (var (key, child) in node.Children)
                groups.AddRange(Groups(child, [.. path, key], all: true));
        }
        return groups;
    }

    private List<(string[] Path, Listener[] Listeners)> Groups(Node node, string[] path, bool all)
    {
        var groups = new List<(string[], Listener[])>();
        lock (_gate)
        {
            var stack = new Stack<(Node, string[])>();
            stack.Push((node, path));
            while (stack.Count > 0)
            {
                var (n, p) = stack.Pop();
                if (n.Listeners.Length > 0)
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
