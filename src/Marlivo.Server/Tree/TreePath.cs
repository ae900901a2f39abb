namespace Marlivo.Server.Tree;

/// <summary>Paths of the tree as segment arrays; "/" and "" are the root.</summary>
public static class TreePath
{
    public const int MaxKeyLength = 768;

    /// <summary>The most keys from the root to any stored value, the value's own nesting included.</summary>
    public const int MaxDepth = 32;

    public static bool IsValidKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength)
            return false;
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>Splits a path; empty segments (from "//" or a trailing slash) are skipped.</summary>
    public static string[]? Parse(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (!IsValidKey(part))
                return null;
        }
        return parts;
    }

    public static string Join(ReadOnlySpan<string> segments) => string.Join('/', segments.ToArray());

    /// <summary>The path as events and error texts show it: "/" for the root, else "/a/b".</summary>
    public static string Display(ReadOnlySpan<string> segments) => "/" + Join(segments);

    public static bool StartsWith(ReadOnlySpan<string> path, ReadOnlySpan<string> prefix)
    {
        if (prefix.Length > path.Length)
            return false;
        for (var i = 0; i < prefix.Length; i++)
        {
            if (!string.Equals(path[i], prefix[i], StringComparison.Ordinal))
                return false;
        }
        return true;
    }
}
