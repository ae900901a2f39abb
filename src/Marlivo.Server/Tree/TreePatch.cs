namespace Marlivo.Server.Tree;

/// <summary>A PATCH body as puts: one per entry, keys may be paths, and no entry may sit inside another.</summary>
public static class TreePatch
{
    public static List<TreePut>? Puts(string[] path, JsonObject patch, long nowMs, out string? error)
    {
        error = null;
        var puts = new List<TreePut>(patch.Count);
        foreach (var (key, child) in patch)
        {
            var relative = TreePath.Parse(key);
            if (relative is not { Length: > 0 })
            {
                error = $"invalid key \"{key}\"";
                return null;
            }
            string[] target = [.. path, .. relative];
            var value = JsonTree.Normalise(child?.DeepClone(), target.Length, nowMs, out error);
            if (error is not null)
                return null;
            if (target.Length < 2 && value is not (null or JsonObject) && Store.CollectionRoots.Contains(target[0]))
            {
                error = "this node holds an object";
                return null;
            }
            puts.Add(new TreePut(target, value));
        }
        if (puts.Count == 0)
        {
            error = "a PATCH body must have at least one key";
            return null;
        }
        error = Overlap(puts);
        return error is null ? puts : null;
    }

    /// <summary>
    /// In the order of their segments a path sorts right before the paths below it, and every path between the two
    /// is below it too: so only neighbours need comparing (n log n, not every pair).
    /// </summary>
    private static string? Overlap(List<TreePut> puts)
    {
        var sorted = puts.Select(p => p.Path).ToArray();
        Array.Sort(sorted, Compare);
        for (var i = 1; i < sorted.Length; i++)
        {
            if (TreePath.StartsWith(sorted[i], sorted[i - 1]))
                return $"path {TreePath.Display(sorted[i])} overlaps {TreePath.Display(sorted[i - 1])} in the same update";
        }
        return null;
    }

    private static int Compare(string[] a, string[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            var order = string.CompareOrdinal(a[i], b[i]);
            if (order != 0)
                return order;
        }
        return a.Length.CompareTo(b.Length);
    }
}
