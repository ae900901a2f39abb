/*
 * Build makes the window with an empty message. The screen that opens it then calls SetMissing to
 * fill the text and sets OnShowPacks to decide what "Ver pacotes" does. Both buttons close the
 * popup, and only the second goes on to run that callback.
 */
namespace Marlivo.Core.Purchase;

/// <summary>"Moedas insuficientes": how many coins are missing, and the way to the coin packs.</summary>
public sealed class NotEnoughCoinsPopup : Popup
{
    public const string TemplateName = "Popups/NotEnoughCoinsPopup";

    public Label? Message;
    public Action? OnShowPacks;

    public void SetMissing(string powerup, int missing)
    {
        // Only exactly 1 takes the singular: 1 gives "moeda", while 0 and 70 both give "moedas".
        if (Message is not null)
            Message.Text = $"Faltam {CoinsModule.Format(missing)} {(missing == 1 ? "moeda" : "moedas")} para comprar {powerup}. Ganhe moedas com um vídeo ou compre um pacote.";
    }

    public void OnShowPacksPressed()
    {
        // Closes before the callback runs, so whatever it points at is not acted on from under an
        // open popup; with no callback set, the button only closes.
        Close();
        OnShowPacks?.Invoke();
    }

    public static SceneObject Build()
    {
        var root = Ui.PopupWindow("NotEnoughCoinsPopup", new Vector2(880, 760), "Moedas insuficientes");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<NotEnoughCoinsPopup>();
        var column = Lineup.Column(160, spacing: 20);
        column.Add(Ui.Icon(root, "Icon", "icons/coin"), new Vector2(130, 130));
        var message = column.Add(Ui.Label(root, "Message", "", FontSizes.Body, Palette.TextDark), new Vector2(760, 200));
        message.Wrap = true;
        popup.Message = message;
        var close = Ui.Button(root, "CloseButton", "Fechar", Palette.Empty).At(Anchor.Bottom, new Vector2(-200, -64), new Vector2(360, 150));
        var packs = Ui.Button(root, "PacksButton", "Ver pacotes", Palette.Right).At(Anchor.Bottom, new Vector2(200, -64), new Vector2(360, 150));
        close.OnClick.AddListener(popup.Close);
        packs.OnClick.AddListener(popup.OnShowPacksPressed);
        return root;
    }
}
