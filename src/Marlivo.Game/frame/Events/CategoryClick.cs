namespace Assets.Marlivo.Core;

/// <summary>Turns a button press into the category event, carrying the category's id.</summary>
public sealed class CategoryClick : Component
{
    public GameEvent<string>? GameEvent;
    public SpinnerEntity? Category;

    public void Click()
    {
        if (GameEvent is null || Category is null) return;
        GameEvent.Raise(Category.Id);
    }
}
