using Marlivo.Infrastructure.Repository;

namespace Marlivo.Core;

/// <summary>Base of every stored record: a typed identity and two local time stamps ("dd/MM/yyyy HH:mm:ss").</summary>
public abstract class Entitty<T> : IEntity<T>
{
    public const string StampFormat = "dd/MM/yyyy HH:mm:ss";

    protected Entitty()
    {
        // One reading of the clock: a record is never updated before it was created.
        var now = Stamp();
        UpdateTime = now;
        CreateTime = now;
    }

    public T Id { get; set; } = default!;
    public string UpdateTime { get; set; }
    public string CreateTime { get; set; }

    public abstract void GenerateId();

    public void Update() => UpdateTime = Stamp();
    public void Create() => CreateTime = Stamp();

    internal static string Stamp(DateTime? at = null) => (at ?? DateTime.Now).ToString(StampFormat, CultureInfo.InvariantCulture);
}

/// <summary>A record keyed by a GUID that is created lazily, just before the record is first stored.</summary>
public abstract class EntityGuid : Entitty<Guid>
{
    public override void GenerateId()
    {
        if (Id == Guid.Empty) Id = Guid.NewGuid();
    }
}
