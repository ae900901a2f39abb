namespace Marlivo.Core.Entities;

/// <summary>A question as the cloud database delivers it; the encoding of its texts belongs to the sync.</summary>
public class Question : EntityGuid
{
    public string? Name { get; set; }
    public string? Answers { get; set; }
    public string? CategoryIds { get; set; }
    public string? Image { get; set; }
    public string? Metadata { get; set; }
}
