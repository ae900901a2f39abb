namespace Marlivo.Core.Entities;

/// <summary>A question as the cloud database delivers it; the encoding of its texts belongs to the sync.</summary>
public class Question : EntityGuid
{
    /// <summary>A record about to receive its stored values.</summary>
    public Question() { }

    /// <summary>A new record made at <paramref name="made"/> (local time).</summary>
    public Question(DateTime made) : base(made) { }

    public string? Name { get; set; }
    public string? Answers { get; set; }
    public string? CategoryIds { get; set; }
    public string? Image { get; set; }
    public string? Metadata { get; set; }
}
