namespace Marlivo.Infrastructure.Services;

/// <summary>The version of the synchronised content: what the device holds and what the cloud publishes.</summary>
public class VersionInfo : EntityGuid
{
    /// <summary>A record about to receive its stored values.</summary>
    public VersionInfo() { }

    /// <summary>A new record made at <paramref name="made"/> (local time).</summary>
    public VersionInfo(DateTime made) : base(made) { }

    /// <summary>The placeholder token a cloud publishes before it has real content; it always asks for a refresh.</summary>
    public static readonly Guid DefaultTokenValue = Guid.Parse("7D2E9B40-5A1C-4F83-B6E2-0C9A4D17F355");

    public Guid Version { get; set; }
    public Guid AssyncToken { get; set; }
    public DateTime Created { get; set; }
    public DateTime? Updated { get; set; }

    [NotStored] public Guid DefaultToken => DefaultTokenValue;

    [NotStored] public bool NeedsUpdated => Version != AssyncToken || (Version == DefaultTokenValue && AssyncToken == DefaultTokenValue);
}
