namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// A small object mapper over an SQLite connection: one table per entity class, named like the class, one column per
/// public read/write property not marked <see cref="NotStoredAttribute"/>, "Id" the primary key.
/// Encodings: GUIDs as 36 lower-case characters, booleans 1/0, enumerations as numbers, date-times as local
/// "yyyy-MM-dd HH:mm:ss". Table and column names come from our own types; values always travel as parameters.
/// </summary>
public static class SqliteMapper
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly ConcurrentDictionary<Type, TableMap> Maps = new();

    public static void CreateTable<T>(this SqliteConnection connection) => connection.CreateTable(typeof(T));

    public static void CreateTable(this SqliteConnection connection, Type entityType)
    {
        var map = MapOf(entityType);
        var columns = map.Columns.Select(c => c == map.Key ? $"{c.Quoted} {c.SqlType} NOT NULL PRIMARY KEY" : $"{c.Quoted} {c.SqlType}");
        Execute(connection, $"CREATE TABLE IF NOT EXISTS {map.Quoted} ({string.Join(", ", columns)})", null);
    }

    public static bool TableExists<T>(this SqliteConnection connection) => connection.TableExists(typeof(T));

    public static bool TableExists(this SqliteConnection connection, Type entityType)
    {
        using var command = connection.CreateCommand();
        // Table names are case-insensitive in SQLite, as CREATE TABLE IF NOT EXISTS sees them: "match" is the Match table.
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE";
        command.Parameters.AddWithValue("$name", MapOf(entityType).Name);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Every row, in storage (insertion) order.</summary>
    public static List<T> SelectAll<T>(this SqliteConnection connection) where T : new()
    {
        var map = MapOf(typeof(T));
        return Query<T>(connection, map, $"{map.SelectSql} ORDER BY rowid", null);
    }

    /// <summary>
    /// The rows that satisfy a filter made of equality tests (<c>x.P == v</c>, a bare boolean <c>x.B</c>) joined with
    /// <c>&amp;&amp;</c>, and membership in a list of values (<c>ids.Contains(x.P)</c>), in storage order.
    /// </summary>
    public static List<T> Select<T>(this SqliteConnection connection, Expression<Func<T, bool>> filter) where T : new()
    {
        var map = MapOf(typeof(T));
        var parameters = new List<(string, object)>();
        var where = new FilterTranslator(map, filter.Parameters[0], parameters).Translate(filter.Body);
        return Query<T>(connection, map, $"{map.SelectSql} WHERE {where} ORDER BY rowid", parameters);
    }

    /// <summary>The first row in storage order that satisfies the filter (same shapes as <see cref="Select{T}"/>), or null.</summary>
    public static T? First<T>(this SqliteConnection connection, Expression<Func<T, bool>> filter) where T : class, new()
    {
        var map = MapOf(typeof(T));
        var parameters = new List<(string, object)>();
        var where = new FilterTranslator(map, filter.Parameters[0], parameters).Translate(filter.Body);
        return Query<T>(connection, map, $"{map.SelectSql} WHERE {where} ORDER BY rowid LIMIT 1", parameters).FirstOrDefault();
    }

    /// <summary>The last row in storage order, or null for an empty table.</summary>
    public static T? Last<T>(this SqliteConnection connection) where T : class, new()
    {
        var map = MapOf(typeof(T));
        return Query<T>(connection, map, $"{map.SelectSql} ORDER BY rowid DESC LIMIT 1", null).FirstOrDefault();
    }

    /// <summary>
    /// Adds the columns that the entity class has and the stored table lacks (a table made by an older version); numbers
    /// and flags of existing rows read as 0.
    /// </summary>
    public static void AddMissingColumns(this SqliteConnection connection, Type entityType)
    {
        var map = MapOf(entityType);
        var existing = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT name FROM pragma_table_info({Literal(map.Name)})";
            using var reader = command.ExecuteReader();
            while (reader.Read()) existing.Add(reader.GetString(0));
        }
        foreach (var column in map.Columns.Where(c => !existing.Contains(c.Name)))
        {
            var fallback = column.SqlType is "integer" or "float" ? " NOT NULL DEFAULT 0" : "";
            Execute(connection, $"ALTER TABLE {map.Quoted} ADD COLUMN {column.Quoted} {column.SqlType}{fallback}", null);
        }
    }

    /// <summary>An index on the given columns of the entity's table, made once.</summary>
    public static void CreateIndex(this SqliteConnection connection, Type entityType, params string[] columns)
    {
        var map = MapOf(entityType);
        var quoted = columns.Select(c => map.Columns.First(x => x.Name == c).Quoted);
        Execute(connection, $"CREATE INDEX IF NOT EXISTS {Quote($"ix_{map.Name}_{string.Join("_", columns)}")} ON {map.Quoted} ({string.Join(", ", quoted)})", null);
    }

    private static string Literal(string text) => "'" + text.Replace("'", "''") + "'";

    /// <summary>The row with that primary key; a missing row is an error.</summary>
    public static T Get<T>(this SqliteConnection connection, object key) where T : new()
    {
        var map = MapOf(typeof(T));
        var rows = Query<T>(connection, map, $"{map.SelectSql} WHERE {map.Key.Quoted} = $key", [("$key", Encode(key))]);
        if (rows.Count == 0) throw new InvalidOperationException($"No {map.Name} row has the key '{Encode(key)}'");
        return rows[0];
    }

    public static void Insert<T>(this SqliteConnection connection, T entity) where T : notnull
    {
        var map = MapOf(typeof(T));
        Execute(connection, map.InsertSql, map.Columns.Select((c, i) => ($"$p{i}", Encode(c.Property.GetValue(entity)))));
    }

    /// <summary>Rewrites every stored column of the row with the entity's key.</summary>
    public static void Update<T>(this SqliteConnection connection, T entity) where T : notnull
    {
        var map = MapOf(typeof(T));
        Execute(connection, map.UpdateSql, map.Columns.Select((c, i) => ($"$p{i}", Encode(c.Property.GetValue(entity)))));
    }

    public static void Delete<T>(this SqliteConnection connection, object key)
    {
        var map = MapOf(typeof(T));
        Execute(connection, $"DELETE FROM {map.Quoted} WHERE {map.Key.Quoted} = $key", [("$key", Encode(key))]);
    }

    public static void DeleteAll<T>(this SqliteConnection connection)
        => Execute(connection, $"DELETE FROM {MapOf(typeof(T)).Quoted}", null);

    /// <summary>Runs <paramref name="work"/> as one transaction: all of its changes are stored, or none. Nests (a savepoint).</summary>
    public static void InTransaction(this SqliteConnection connection, Action work)
    {
        Execute(connection, "SAVEPOINT work", null);
        try
        {
            work();
        }
        catch
        {
            Execute(connection, "ROLLBACK TO work", null);
            Execute(connection, "RELEASE work", null);
            throw;
        }
        Execute(connection, "RELEASE work", null);
    }

    /// <summary>
    /// Runs <paramref name="work"/> with full syncing: its commit is flushed to the disk before this returns (normal
    /// syncing may lose the last commits on a power cut).
    /// </summary>
    public static void Durably(this SqliteConnection connection, Action work)
    {
        Execute(connection, "PRAGMA synchronous = FULL", null);
        try { work(); }
        finally { Execute(connection, "PRAGMA synchronous = NORMAL", null); }
    }

    /// <summary>The stored form of a value: what a column holds for it.</summary>
    public static object Encode(object? value) => value switch
    {
        null => DBNull.Value,
        Guid g => g.ToString("D"),
        bool b => b ? 1L : 0L,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
        DateTime d => (d.Kind == DateTimeKind.Utc ? d.ToLocalTime() : d).ToString(DateTimeFormat, CultureInfo.InvariantCulture),
        float f => (double)f,
        _ => value,
    };

    /// <summary>A stored value read back as a property of type <paramref name="type"/>.</summary>
    public static object? Decode(object stored, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (stored is DBNull) return underlying is not null || !type.IsValueType ? null : Activator.CreateInstance(type);
        type = underlying ?? type;
        if (type == typeof(string)) return Convert.ToString(stored, CultureInfo.InvariantCulture);
        if (type == typeof(Guid)) return Guid.Parse((string)stored);
        if (type == typeof(bool)) return Convert.ToInt64(stored, CultureInfo.InvariantCulture) != 0;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(stored, CultureInfo.InvariantCulture));
        if (type == typeof(DateTime))
            return DateTime.SpecifyKind(DateTime.ParseExact((string)stored, DateTimeFormat, CultureInfo.InvariantCulture), DateTimeKind.Local);
        return Convert.ChangeType(stored, type, CultureInfo.InvariantCulture);
    }

    internal static TableMap MapOf(Type type) => Maps.GetOrAdd(type, static t => new TableMap(t));

    private static List<T> Query<T>(SqliteConnection connection, TableMap map, string sql, IEnumerable<(string, object)>? parameters) where T : new()
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (parameters is not null)
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            var entity = new T();
            for (var i = 0; i < map.Columns.Length; i++)
                map.Columns[i].Property.SetValue(entity, Decode(reader.GetValue(i), map.Columns[i].Property.PropertyType));
            rows.Add(entity);
        }
        return rows;
    }

    private static void Execute(SqliteConnection connection, string sql, IEnumerable<(string, object)>? parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (parameters is not null)
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    internal sealed class TableMap
    {
        public TableMap(Type type)
        {
            Name = type.Name;
            Quoted = Quote(type.Name);
            Columns = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanRead && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0
                            && p.GetCustomAttribute<NotStoredAttribute>() is null)
                // A property redeclared with "new" appears twice: keep the most derived one.
                .GroupBy(p => p.Name).Select(g => g.OrderByDescending(p => Depth(p.DeclaringType!)).First())
                .OrderBy(p => p.Name == "Id" ? 0 : 1)
                .Select(p => new Column(p))
                .ToArray();
            Key = Columns.FirstOrDefault(c => c.Name == "Id") ?? throw new InvalidOperationException($"{type.Name} has no Id property");
            var names = string.Join(", ", Columns.Select(c => c.Quoted));
            SelectSql = $"SELECT {names} FROM {Quoted}";
            InsertSql = $"INSERT INTO {Quoted} ({names}) VALUES ({string.Join(", ", Columns.Select((_, i) => $"$p{i}"))})";
            UpdateSql = $"UPDATE {Quoted} SET {string.Join(", ", Columns.Select((c, i) => $"{c.Quoted} = $p{i}").Skip(1))} WHERE {Key.Quoted} = $p0";
        }

        public string Name { get; }
        public string Quoted { get; }
        public Column[] Columns { get; }
        public Column Key { get; }
        public string SelectSql { get; }
        public string InsertSql { get; }
        public string UpdateSql { get; }

        public Column ColumnOf(MemberInfo member) => Columns.FirstOrDefault(c => c.Name == member.Name)
            ?? throw new NotSupportedException($"{member.Name} is not a stored column of {Name}");

        private static int Depth(Type t)
        {
            var depth = 0;
            for (var b = t.BaseType; b is not null; b = b.BaseType) depth++;
            return depth;
        }
    }

    internal sealed class Column
    {
        public Column(PropertyInfo property)
        {
            Property = property;
            Name = property.Name;
            Quoted = Quote(property.Name);
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            SqlType = type == typeof(Guid) ? "varchar(36)"
                : type == typeof(string) ? "varchar"
                : type == typeof(DateTime) ? "datetime"
                : type == typeof(bool) || type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ? "integer"
                : type == typeof(float) || type == typeof(double) ? "float"
                : throw new NotSupportedException($"{property.DeclaringType!.Name}.{property.Name} of type {type.Name} cannot be stored");
        }

        public PropertyInfo Property { get; }
        public string Name { get; }
        public string Quoted { get; }
        public string SqlType { get; }
    }

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    /// <summary>Turns the supported filter shapes into an SQL condition with parameters.</summary>
    private sealed class FilterTranslator(TableMap map, ParameterExpression row, List<(string, object)> parameters)
    {
        public string Translate(Expression node)
        {
            switch (node)
            {
                case BinaryExpression { NodeType: ExpressionType.AndAlso } and:
                    return $"({Translate(and.Left)} AND {Translate(and.Right)})";
                case BinaryExpression { NodeType: ExpressionType.Equal } equal:
                {
                    var (column, other) = ColumnOf(equal.Left) is { } left ? (left, equal.Right)
                        : ColumnOf(equal.Right) is { } right ? (right, equal.Left)
                        : throw Unsupported(node);
                    var value = Encode(Evaluate(other));
                    return value is DBNull ? $"{column.Quoted} IS NULL" : $"{column.Quoted} = {Add(value)}";
                }
                case MemberExpression when ColumnOf(node) is { } flag && StripConvert(node).Type == typeof(bool):
                    return $"{flag.Quoted} = 1";
                case MethodCallExpression { Method.Name: "Contains" } call:
                {
                    var args = call.Object is null ? call.Arguments : [call.Object, .. call.Arguments];
                    if (args.Count != 2 || ColumnOf(args[1]) is not { } column) throw Unsupported(node);
                    if (Evaluate(Unwrap(args[0])) is not IEnumerable values) throw Unsupported(node);
                    var names = new StringBuilder();
                    foreach (var v in values) names.Append(names.Length == 0 ? "" : ", ").Append(Add(Encode(v)));
                    return names.Length == 0 ? "0" : $"{column.Quoted} IN ({names})";
                }
                default:
                    throw Unsupported(node);
            }
        }

        private string Add(object value)
        {
            var name = $"$w{parameters.Count}";
            parameters.Add((name, value));
            return name;
        }

        private Column? ColumnOf(Expression e)
            => StripConvert(e) is MemberExpression member && member.Expression == row ? map.ColumnOf(member.Member) : null;

        private static Expression StripConvert(Expression e)
        {
            while (e is UnaryExpression { NodeType: ExpressionType.Convert or ExpressionType.ConvertChecked } u) e = u.Operand;
            return e;
        }

        // Newer compilers bind array.Contains to the span overload: look through the implicit conversion.
        private static Expression Unwrap(Expression e)
        {
            e = StripConvert(e);
            while (e is MethodCallExpression { Method.Name: "op_Implicit", Arguments.Count: 1 } implicitCall) e = StripConvert(implicitCall.Arguments[0]);
            return e;
        }

        private static object? Evaluate(Expression e) => StripConvert(e) switch
        {
            ConstantExpression c => c.Value,
            MemberExpression { Expression: ConstantExpression closure, Member: FieldInfo field } => field.GetValue(closure.Value),
            MemberExpression { Expression: ConstantExpression closure, Member: PropertyInfo property } => property.GetValue(closure.Value),
            var other => Expression.Lambda(Expression.Convert(other, typeof(object))).Compile().DynamicInvoke(),
        };

        private static NotSupportedException Unsupported(Expression node) => new($"The filter '{node}' cannot be translated to SQL");
    }
}
