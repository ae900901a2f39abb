namespace Assets.Marlivo.Core;

/// <summary>Turns a button press into the category event, carrying the category's id as its sent string.</summary>
public sealed class CategoryClick : Component
{
    public GameEvent? GameEvent;
    public SpinnerEntity? Category;

    /// <summary>Only the sent string changes: the event's other values keep what they held.</summary>
    public void Click()
    {
        if (GameEvent is null || Category is null) return;
        GameEvent.With(Category.Id).Raise();
    }
}
