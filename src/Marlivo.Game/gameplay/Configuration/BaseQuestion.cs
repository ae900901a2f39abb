namespace Marlivo;

/// <summary>A question of any kind: single choice, multiple choice or true/false.</summary>
public abstract class BaseQuestion
{
    public List<Category> Categories { get; set; } = new();
    public string Question { get; set; } = "";
    public string ImageUrl { get; set; } = "";
    /// <summary>The difficulty: "facil", "medio" or "dificil".</summary>
    public string Metadata { get; set; } = "";
    /// <summary>The fact or person the question is about; two questions of one game never share it.</summary>
    public string Topic { get; set; } = "";
    /// <summary>The fact the question tests, as a short key ("femur-osso-mais-longo"); no two questions share one.</summary>
    public string Fact { get; set; } = "";
}

/// <summary>Four answers, the first of them correct; the widget decides the order on screen.</summary>
public class SingleChoiceQuestion : BaseQuestion
{
    [JsonPropertyName("Image")] public string? ImageName { get; set; }
    public List<string> Answers { get; set; } = new();
    /// <summary>Category ids in the form the cloud JSON carries them.</summary>
    public List<string> CategoryIds { get; set; } = new();

    /// <summary>"" without categories; else the question, "-", and the ids of its categories joined with "-".</summary>
    public override string ToString()
    {
        if (Categories.Count == 0) return "";
        var ids = Categories.Where(c => c is not null).Select(c => c.Id);
        return Question + "-" + string.Join("-", ids);
    }
}

public class MultipleChoiceQuestion : BaseQuestion
{
    [JsonPropertyName("Image")] public string? ImageName { get; set; }
    public int NumCorrectAnswers { get; set; }
    public List<string> Answers { get; set; } = new();
}

public class TrueFalseQuestion : BaseQuestion
{
    [JsonPropertyName("Image")] public string? ImageName { get; set; }
    public bool IsTrue { get; set; }
}

public class QuestionPack
{
    public string Name { get; set; } = "";
    public List<BaseQuestion> Questions { get; set; } = new();
}

public class QuestionPackSet
{
    public List<QuestionPack> Packs { get; set; } = new();
}

public enum QuestionType { SingleChoice = 0, MultipleChoice = 1, TrueFalse = 2, Any = 3 }

/// <summary>Normal clock, no clock (practice: no trophy, no rating), or twice the normal time.</summary>
public enum TimeMode { Limited = 0, Unlimited = 1, Relaxed = 2 }
