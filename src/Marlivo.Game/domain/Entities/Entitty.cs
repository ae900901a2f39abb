namespace Marlivo.Core;

/// <summary>
/// Base of every stored record: a typed identity and two local time stamps ("dd/MM/yyyy HH:mm:ss"). Whoever makes a
/// new record gives the moment it is made (the runtime's clock); a record read back from storage gets its stored stamps.
/// </summary>
public abstract class Entitty<T> : IEntity<T>
{
    public const string StampFormat = "dd/MM/yyyy HH:mm:ss";

    /// <summary>A record about to receive its stored values.</summary>
    protected Entitty()
    {
        UpdateTime = "";
        CreateTime = "";
    }

    /// <summary>A new record made at <paramref name="made"/> (local time): one moment for both stamps.</summary>
    protected Entitty(DateTime made)
    {
        var stamp = Stamp(made);
        UpdateTime = stamp;
        CreateTime = stamp;
    }

    public T Id { get; set; } = default!;
    public string UpdateTime { get; set; }
    public string CreateTime { get; set; }

    public abstract void GenerateId();

    public void Update(DateTime at) => UpdateTime = Stamp(at);
    public void Create(DateTime at) => CreateTime = Stamp(at);

    internal static string Stamp(DateTime at) => at.ToString(StampFormat, CultureInfo.InvariantCulture);
}

/// <summary>A record keyed by a GUID that is created lazily, just before the record is first stored.</summary>
public abstract class EntityGuid : Entitty<Guid>
{
    protected EntityGuid() { }

    protected EntityGuid(DateTime made) : base(made) { }

    public override void GenerateId()
    {
        if (Id == Guid.Empty) Id = Guid.NewGuid();
    }
}
