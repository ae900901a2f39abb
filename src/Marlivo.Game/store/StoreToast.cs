namespace Marlivo.Core.Purchase;

/// <summary>A short line at the foot of the store ("+1.500 moedas"), below every section, that fades after a moment.</summary>
public sealed class StoreToast : Component
{
    public const float ShowTime = 2.5f;

    public Label? Text;
    public InputGroup? Group;
    private float _left;

    public bool IsShown => _left > 0;
    public string Shown => Text?.Text ?? "";

    public void Show(string text)
    {
        if (Text is not null) Text.Text = text;
        _left = ShowTime;
        Object.SetActive(true);
        if (Group is not null) Group.Alpha = 1;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0) return;
        _left -= DeltaTime;
        if (Group is not null) Group.Alpha = Math.Clamp(_left / 0.4f, 0f, 1f);
        if (_left <= 0) Object.SetActive(false);
    }

    public static StoreToast Build(SceneObject screen)
    {
        var panel = Ui.Panel(screen, "Toast", Palette.Right, shadow: true).At(Anchor.Bottom, new Vector2(0, -6), new Vector2(640, 96));
        panel.RaycastTarget = false;
        var group = panel.Object.AddComponent<InputGroup>(g => g.ReceivesPointer = false);
        var text = Ui.Label(panel.Object, "Text", "", FontSizes.Heading, Palette.TextLight, FontWeight.Black).Fill(20, 6, 20, 6);
        var toast = panel.Object.AddComponent<StoreToast>(t =>
        {
            t.Text = text;
            t.Group = group;
        });
        // Active so its update runs; nothing shows until the first line.
        group.Alpha = 0;
        return toast;
    }
}
