/*
 * Turns the query parameters of a read into an ordering with bounds and a limit, and applies them
 * to the children of one JSON node. FromQueryString checks the texts and builds the query; Apply
 * then sorts, filters by the bounds, cuts to the limit and copies the survivors into a new object.
 * CompareKeys and CompareValues define the order, and the same comparisons serve both sorting and
 * bounds, so a bound cuts the sorted list at a consistent place. A query's properties are set at
 * creation and Apply keeps no state between calls.
 */
using System.Globalization;

namespace Marlivo.Server.Tree;

/// <summary>orderBy with equalTo, startAt, endAt, limitToFirst and limitToLast over the children of one node.</summary>
public sealed class TreeQuery
{
    public const string KeyOrder = "$key";
    public const string ValueOrder = "$value";

    public required string OrderBy { get; init; }
    public JsonNode? StartAt { get; init; }
    public JsonNode? EndAt { get; init; }
    /// <summary>
    /// Tells a bound of JSON null from no bound at all, since both leave StartAt null. With
    /// equalTo=null both flags are true and the children whose sort value is null or missing are
    /// kept.
    /// </summary>
    public bool HasStartAt { get; init; }
    public bool HasEndAt { get; init; }
    public int? LimitToFirst { get; init; }
    public int? LimitToLast { get; init; }

    private string[] ChildPath => OrderBy.Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Reads the query parameters; answers null when there is no query, or sets an error text.</summary>
    public static TreeQuery? FromQueryString(Func<string, string?> get, out string? error)
    {
        // A null result has two meanings: with error null there is no query, with error set the
        // request is bad. Callers have to look at error before they treat null as "read the whole
        // node".
        error = null;
        var orderBy = get("orderBy");
        string[] filters = ["equalTo", "startAt", "endAt", "limitToFirst", "limitToLast"];
        if (orderBy is null)
        {
            if (filters.Any(f => get(f) is not null))
                error = "orderBy must be defined when other query parameters are defined";
            return null;
        }
        // The parameter is JSON, so its quotes are part of it: "age" in double quotes passes,
        // while a bare age fails to parse and the number 5 is no string.
        if (ParseJson(orderBy) is not JsonValue orderValue || !orderValue.TryGetValue<string>(out var order) || order.Length == 0)
        {
            error = "orderBy must be a valid JSON encoded path";
            return null;
        }
        // $key and $value are compared first because TreePath.Parse refuses any segment with a
        // '$'. A path of slashes alone parses to no segments and is refused too.
        if (order != KeyOrder && order != ValueOrder && TreePath.Parse(order) is not { Length: > 0 })
        {
            error = "orderBy must be a valid JSON encoded path";
            return null;
        }
        var equalTo = get("equalTo");
        var startAt = get("startAt");
        var endAt = get("endAt");
        if (equalTo is not null && (startAt is not null || endAt is not null))
        {
            error = "equalTo cannot be combined with startAt or endAt";
            return null;
        }
        // Both bounds are inclusive, so setting them to the same value leaves just the children
        // that compare equal to it.
        if (equalTo is not null)
            startAt = endAt = equalTo;
        JsonNode? start = null, end = null;
        if (startAt is not null && !TryFilterValue(startAt, order, out start, out error))
            return null;
        if (endAt is not null && !TryFilterValue(endAt, order, out end, out error))
            return null;
        int? first = null, last = null;
        if (get("limitToFirst") is { } f)
        {
            // NumberStyles.None admits digits only: "+5", " 5" and an empty text fail, as does
            // 2147483648, which overflows an int. "0" parses and is then refused by n < 1.
            if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                error = "limitToFirst must be a positive integer";
                return null;
            }
            first = n;
        }
        if (get("limitToLast") is { } l)
        {
            if (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                error = "limitToLast must be a positive integer";
                return null;
            }
            last = n;
        }
        if (first is not null && last is not null)
        {
            error = "limitToFirst and limitToLast cannot both be set";
            return null;
        }
        return new TreeQuery
        {
            OrderBy = order,
            StartAt = start,
            EndAt = end,
            HasStartAt = startAt is not null,
            HasEndAt = endAt is not null,
            LimitToFirst = first,
            LimitToLast = last,
        };
    }

    private static bool TryFilterValue(string text, string order, out JsonNode? value, out string? error)
    {
        error = null;
        value = null;
        try
        {
            value = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            error = "query values must be valid JSON (strings in double quotes)";
            return false;
        }
        if (value is JsonObject or JsonArray)
        {
            error = "query values must be JSON primitives";
            return false;
        }
        // Apply reads key bounds with GetValue<string>() and no null check, which relies on this
        // test: under $key a JSON null or a number never becomes a bound.
        if (order == KeyOrder && !(value is JsonValue v && v.TryGetValue<string>(out _)))
        {
            error = "filters on $key must be strings";
            return false;
        }
        return true;
    }

    private static JsonNode? ParseJson(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The children that pass the filters, in query order, as an object keyed by their keys.</summary>
    public JsonNode? Apply(JsonNode? node)
    {
        if (node is not (JsonObject or JsonArray))
            return null;
        var byKey = OrderBy == KeyOrder;
        var childPath = byKey || OrderBy == ValueOrder ? [] : ChildPath;
        // The sort value is looked up once per child here, not again in every comparison. Key
        // order needs none and leaves it null.
        var items = JsonTree.Children(node)
            .Select(c => (c.Key, c.Value, Sort: byKey ? null : JsonTree.Get(c.Value, childPath)))
            .ToList();
        Comparison<(string Key, JsonNode? Value, JsonNode? Sort)> compare = byKey
            ? (a, b) => CompareKeys(a.Key, b.Key)
            : (a, b) =>
            {
                var c = CompareValues(a.Sort, b.Sort);
                // Equal values fall back to the key. Keys are distinct within a node, so the order
                // is total and List.Sort, which is not stable, still gives a repeatable result.
                return c != 0 ? c : CompareKeys(a.Key, b.Key);
            };
        items.Sort(compare);
        IEnumerable<(string Key, JsonNode? Value, JsonNode? Sort)> kept = items.Where(i =>
        {
            if (byKey)
                return (!HasStartAt || CompareKeys(i.Key, StartAt!.GetValue<string>()) >= 0)
                    && (!HasEndAt || CompareKeys(i.Key, EndAt!.GetValue<string>()) <= 0);
            return (!HasStartAt || CompareValues(i.Sort, StartAt) >= 0)
                && (!HasEndAt || CompareValues(i.Sort, EndAt) <= 0);
        });
        var list = kept.ToList();
        if (LimitToFirst is { } first && list.Count > first)
            list = list.Take(first).ToList();
        // Keeps the end of the list in ascending order: of five children with a limit of 2, three
        // are skipped and the fourth and fifth remain in that order.
        if (LimitToLast is { } last && list.Count > last)
            list = list.Skip(list.Count - last).ToList();
        // JsonObject keeps insertion order, which carries the query order to the reader. Each
        // value is cloned because a JsonNode can have only one parent; adding the node itself
        // would throw. When no child passes, the answer is an empty object, not null.
        var result = new JsonObject();
        foreach (var item in list)
            result[item.Key] = item.Value?.DeepClone();
        return result;
    }

    /// <summary>Keys that read as 32-bit integers come first, in numeric order; then the others as strings.</summary>
    public static int CompareKeys(string a, string b)
    {
        // The round trip through ToString accepts only the canonical spelling: "10" counts as an
        // integer, "010", "+5" and "-0" count as strings. So "2" sorts before "10", and both
        // before "010".
        var aInt = int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ai)
            && ai.ToString(CultureInfo.InvariantCulture) == a;
        var bInt = int.TryParse(b, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bi)
            && bi.ToString(CultureInfo.InvariantCulture) == b;
        if (aInt && bInt)
            return ai.CompareTo(bi);
        if (aInt != bInt)
            return aInt ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>null, then false, true, numbers, strings, and objects last.</summary>
    public static int CompareValues(JsonNode? a, JsonNode? b)
    {
        var (ra, rb) = (Rank(a), Rank(b));
        if (ra != rb)
            return ra.CompareTo(rb);
        // Equal ranks need a closer look only for numbers (3) and strings (4). Two objects or
        // arrays compare as equal, which leaves their order to the key in Apply.
        return ra switch
        {
            3 => a!.GetValue<double>().CompareTo(b!.GetValue<double>()),
            4 => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => 0,
        };
    }

    /// <summary>
    /// The ranks set the order between types, and CompareValues names 3 and 4 in its switch, so
    /// renumbering has to change both. Arrays share rank 5 with objects.
    /// </summary>
    private static int Rank(JsonNode? node)
    {
        if (node is null)
            return 0;
        if (node is JsonObject or JsonArray)
            return 5;
        return node.GetValueKind() switch
        {
            JsonValueKind.False => 1,
            JsonValueKind.True => 2,
            JsonValueKind.Number => 3,
            JsonValueKind.String => 4,
            _ => 0,
        };
    }
}
