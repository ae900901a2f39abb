namespace Marlivo.Module;

/// <summary>An item template for one kind of reward.</summary>
public sealed record ChallengeItemTemplate(ChallengeReward ChallengeType, ObjectTemplate Template);

/// <summary>One entry of the challenge list: question count, reward, and the play button or the done mark.</summary>
public sealed class ChallengeItem : Component
{
    public ChallengeReward ChallengeType;
    public Label? QuestionCount;
    public Label? RewardAmout;
    /// <summary>The category's name ("Categoria aleatória" for a random one).</summary>
    public Label? CategoryText;
    public GameEvent<ChallangeOfDaySettings>? GameEvent;
    public Button? ActionButton;
    public SceneObject? ActionCheckedButton;

    public ChallangeOfDay? ChallangeOfDay { get; set; }

    /// <summary>Raised by a press of the play button.</summary>
    public void CreateEvent()
    {
        if (ChallangeOfDay is null) return;
        GameEvent?.Raise(new ChallangeOfDaySettings { ChallangeOfDay = ChallangeOfDay });
    }
}
