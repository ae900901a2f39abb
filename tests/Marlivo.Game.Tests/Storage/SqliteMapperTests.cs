/*
 * Round-trips values through the SQLite mapper on a private in-memory database, so what is
 * asserted is both the raw column SQLite holds and the object read back. MapperProbe supplies one
 * property per kind of value under test, and the database tests start from OpenMemory followed by
 * CreateTable, since nothing can be inserted before the table exists. The rest checks the table's
 * columns, the translation of lambda filters to conditions, date text under a foreign culture, and
 * the rollback of nested transactions.
 */
using System.Globalization;
using Marlivo.Infrastructure.Sqlite;
using Microsoft.Data.Sqlite;

namespace Marlivo.Game.Tests.Storage;

/// <summary>
/// Adding a stored property here also means adding its name to the column list in
/// Table_HasTheStoredPropertiesOnly_WithIdAsPrimaryKey. Scratch (marked NotStored) and Derived (no
/// setter) must stay out of that list.
/// </summary>
public sealed class MapperProbe : EntityGuid
{
    public Guid Other { get; set; }
    public bool Flag { get; set; }
    public TrophyType Trophy { get; set; }
    public DateTime When { get; set; }
    public DateTime? Maybe { get; set; }
    public string? Text { get; set; }
    public float Amount { get; set; }
    public int Count { get; set; }
    [NotStored] public List<int> Scratch { get; set; } = new();
    public bool Derived => Flag;
}

public sealed class SqliteMapperTests
{
    /// <summary>
    /// Written in upper case on purpose of the comparison: the expected stored text is lower case,
    /// so a mapper that kept the input's casing would fail.
    /// </summary>
    private static readonly Guid SomeGuid = Guid.Parse("0A1B2C3D-4E5F-6071-8293-A4B5C6D7E8F9");
    /// <summary>
    /// Whole seconds, because the stored text has no fraction; the one-digit month, day, hour,
    /// minute and second show the zero padding.
    /// </summary>
    private static readonly DateTime SomeTime = new(2024, 2, 3, 9, 5, 7, DateTimeKind.Local);

    /// <summary>
    /// The third value has the type the raw reader returns: long for bool, enum and int, double for
    /// float, string for Guid and DateTime, DBNull for null. 736.5 is exact in binary, so float to
    /// double compares equal.
    /// </summary>
    public static TheoryData<string, object?, object> Encodings => new()
    {
        { nameof(MapperProbe.Other), SomeGuid, "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9" },
        { nameof(MapperProbe.Other), Guid.Empty, "00000000-0000-0000-0000-000000000000" },
        { nameof(MapperProbe.Flag), true, 1L },
        { nameof(MapperProbe.Flag), false, 0L },
        { nameof(MapperProbe.Trophy), TrophyType.Gold, 3L },
        { nameof(MapperProbe.When), SomeTime, "2024-02-03 09:05:07" },
        { nameof(MapperProbe.When), DateTime.MinValue, "0001-01-01 00:00:00" },
        { nameof(MapperProbe.Maybe), null, DBNull.Value },
        { nameof(MapperProbe.Maybe), SomeTime, "2024-02-03 09:05:07" },
        { nameof(MapperProbe.Text), null, DBNull.Value },
        { nameof(MapperProbe.Text), "Ação 'quoted'; DROP TABLE \"MapperProbe\"", "Ação 'quoted'; DROP TABLE \"MapperProbe\"" },
        { nameof(MapperProbe.Amount), 736.5f, 736.5 },
        { nameof(MapperProbe.Count), -12, -12L },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_AreStoredInTheirEncoding_AndReadBack(string property, object? value, object stored)
    {
        using var db = OpenMemory();
        db.CreateTable<MapperProbe>();
        var probe = new MapperProbe();
        probe.GenerateId();
        // Reflection lets one test body serve all the rows; the other properties keep their
        // defaults.
        typeof(MapperProbe).GetProperty(property)!.SetValue(probe, value);
        db.Insert(probe);

        using var raw = db.CreateCommand();
        // The quotes make the name an identifier: When is an SQL keyword and would not parse bare.
        raw.CommandText = $"SELECT \"{property}\", \"Id\" FROM \"MapperProbe\"";
        using (var reader = raw.ExecuteReader())
        {
            Assert.True(reader.Read());
            Assert.Equal(stored, reader.GetValue(0));
            Assert.Equal(probe.Id.ToString("D"), reader.GetString(1));
        }

        var back = db.Get<MapperProbe>(probe.Id);
        Assert.Equal(value, typeof(MapperProbe).GetProperty(property)!.GetValue(back));
        // Holds only while CreateTime carries no more precision than its stored form keeps.
        Assert.Equal(probe.CreateTime, back.CreateTime);
    }

    [Fact]
    public void Table_HasTheStoredPropertiesOnly_WithIdAsPrimaryKey()
    {
        using var db = OpenMemory();
        Assert.False(db.TableExists<MapperProbe>());
        db.CreateTable<MapperProbe>();
        Assert.True(db.TableExists<MapperProbe>());

        using var info = db.CreateCommand();
        // "notnull" is quoted because it is a keyword in SQLite. pk is the column's 1-based place
        // in the primary key, 0 for a column outside it.
        info.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('MapperProbe')";
        var columns = new Dictionary<string, (string Type, long NotNull, long Pk)>();
        using (var reader = info.ExecuteReader())
            while (reader.Read()) columns[reader.GetString(0)] = (reader.GetString(1).ToLowerInvariant(), reader.GetInt64(2), reader.GetInt64(3));

        // Keys are sorted ordinally, so the expected names must be listed in that order. Id,
        // CreateTime and UpdateTime come from the base class.
        Assert.Equal(
            new[] { "Amount", "Count", "CreateTime", "Flag", "Id", "Maybe", "Other", "Text", "Trophy", "UpdateTime", "When" },
            columns.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("varchar(36)", 1L, 1L), columns["Id"]);
        Assert.Equal(("varchar(36)", 0L, 0L), columns["Other"]);
        Assert.Equal("integer", columns["Flag"].Type);
        Assert.Equal("datetime", columns["When"].Type);
    }

    [Fact]
    public void Filters_BecomeSqlConditions_AndRowsComeInStorageOrder()
    {
        using var db = OpenMemory();
        db.CreateTable<MapperProbe>();
        // Even rows share SomeGuid (0, 2, 4), rows 0 to 2 have Flag set, and Trophy runs 0, 1, 2,
        // 3, 0, 1. ToList fixes the rows, otherwise a second enumeration would make new ids.
        var rows = Enumerable.Range(0, 6).Select(i => new MapperProbe
        {
            Id = Guid.NewGuid(), Other = i % 2 == 0 ? SomeGuid : Guid.NewGuid(), Flag = i < 3, Trophy = (TrophyType)(i % 4), Count = i,
        }).ToList();
        foreach (var r in rows) db.Insert(r);
        // Updating a row keeps its place in storage order.
        rows[0].Text = "changed";
        db.Update(rows[0]);

        Assert.Equal([0, 1, 2, 3, 4, 5], db.SelectAll<MapperProbe>().Select(r => r.Count));
        // Other matches 0, 2, 4 and Flag matches 0, 1, 2; both together leave 0 and 2.
        Assert.Equal([0, 2], db.Select<MapperProbe>(r => r.Other == SomeGuid && r.Flag).Select(r => r.Count));
        Assert.Equal([1, 5], db.Select<MapperProbe>(r => r.Trophy == TrophyType.Bronze).Select(r => r.Count));
        // Listed as 4 then 1, yet the rows come back as 1, 4: the order is that of storage, not of
        // the list.
        List<Guid> some = [rows[4].Id, rows[1].Id];
        Assert.Equal([1, 4], db.Select<MapperProbe>(r => some.Contains(r.Id)).Select(r => r.Count));
        Guid[] asArray = [rows[3].Id];
        Assert.Equal([3], db.Select<MapperProbe>(r => asArray.Contains(r.Id)).Select(r => r.Count));
        // An empty list matches no row and raises no error.
        Assert.Empty(db.Select<MapperProbe>(r => new List<Guid>().Contains(r.Id)));
        Assert.Equal([0], db.Select<MapperProbe>(r => r.Text == "changed").Select(r => r.Count));
        // A comparison the mapper does not translate is refused with an exception, not answered
        // with wrong rows.
        Assert.Throws<NotSupportedException>(() => db.Select<MapperProbe>(r => r.Count > 2));

        db.Delete<MapperProbe>(rows[2].Id);
        Assert.Equal(5, db.SelectAll<MapperProbe>().Count);
        db.DeleteAll<MapperProbe>();
        Assert.Empty(db.SelectAll<MapperProbe>());
    }

    [Fact]
    public void DateTimes_AreWrittenInTheInvariantForm_WhateverTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // This culture's default calendar is not Gregorian: formatting by it would write the year
        // 2024 as 1445.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            Assert.Equal("2024-02-03 09:05:07", SqliteMapper.Encode(SomeTime));
            Assert.Equal(SomeTime, SqliteMapper.Decode("2024-02-03 09:05:07", typeof(DateTime)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Transaction_StoresAllOfItsWork_OrNoneWhenItFails()
    {
        using var db = OpenMemory();
        db.CreateTable<MapperProbe>();
        var kept = new MapperProbe();
        kept.GenerateId();

        // The inner transaction finishes normally, but its row goes too when the outer one throws,
        // and the exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => db.InTransaction(() =>
        {
            db.Insert(kept);
            db.InTransaction(() => db.Insert(new MapperProbe { Id = Guid.NewGuid() }));
            throw new InvalidOperationException("crash midway");
        }));
        Assert.Empty(db.SelectAll<MapperProbe>());

        // The same object with the same id goes in again, which works because the rollback left no
        // row under that key.
        db.InTransaction(() => db.Insert(kept));
        Assert.Single(db.SelectAll<MapperProbe>());
    }

    /// <summary>
    /// An in-memory database lives as long as its connection, so each call gives an empty one and
    /// the caller must dispose it. Init sets up the native SQLite provider before the connection
    /// opens.
    /// </summary>
    private static SqliteConnection OpenMemory()
    {
        SQLitePCL.Batteries_V2.Init();
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return connection;
    }
}
