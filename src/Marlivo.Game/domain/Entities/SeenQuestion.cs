namespace Marlivo.Core.Entities;

/// <summary>One question a player has been shown, under the category (or theme) it was drawn for.</summary>
public class SeenQuestion : EntityGuid
{
    /// <summary>A record about to receive its stored values.</summary>
    public SeenQuestion() { }

    /// <summary>A new record made at <paramref name="made"/> (local time).</summary>
    public SeenQuestion(DateTime made) : base(made) { }

    public Guid UserId { get; set; }
    public string CategoryId { get; set; } = "";
    /// <summary>A hash of the question's kind and text: questions carry no id of their own.</summary>
    public string QuestionKey { get; set; } = "";
    public DateTime Seen { get; set; }
}
