namespace Marlivo.App.UI.Widgets;

/// <summary>
/// The "sprite" an answer button is given: its panel picture and tint, and the mark drawn in its badge
/// (none for the letter). Right and wrong carry a tick and a cross so they differ in shape, not only in colour.
/// </summary>
public sealed record AnswerLook(string Name, Texture? Sprite, Color32 Color, Texture? Mark, Color32 TextColor, Color32 BadgeColor);

/// <summary>The parts of an answer button that a look changes: panel, letter badge, mark.</summary>
public sealed class AnswerButtonView : Component
{
    public Picture? Background;
    public Picture? Badge;
    public Label? Letter;
    public Picture? Mark;
    public Label? Text;

    public AnswerLook? Look { get; private set; }

    public void SetLetter(string letter)
    {
        if (Letter is not null) Letter.Text = letter;
    }

    public void Apply(AnswerLook look)
    {
        Look = look;
        if (Background is not null)
        {
            if (look.Sprite is not null) Background.Sprite = look.Sprite;
            Background.Color = look.Color;
        }
        if (Text is not null) Text.Color = look.TextColor;
        var marked = look.Mark is not null;
        if (Mark is not null)
        {
            Mark.Sprite = look.Mark;
            Mark.Object.SetActive(marked);
        }
        Letter?.Object.SetActive(!marked);
        if (Badge is not null) Badge.Color = look.BadgeColor;
    }

    /// <summary>Gives a button a look; a button without a view gets the picture and tint on its first picture.</summary>
    public static void ApplyTo(FlatButton button, AnswerLook? look)
    {
        if (look is null) return;
        if (button.GetComponent<AnswerButtonView>() is { } view)
        {
            view.Apply(look);
            return;
        }
        if (button.GetComponent<Picture>() is { } picture)
        {
            if (look.Sprite is not null) picture.Sprite = look.Sprite;
            picture.Color = look.Color;
        }
    }

    public static AnswerLook? LookOf(FlatButton button) => button.GetComponent<AnswerButtonView>()?.Look;
}
