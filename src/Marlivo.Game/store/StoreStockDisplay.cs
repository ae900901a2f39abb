/*
 * Reads each amount through a power-up service over the runtime's data and writes it to the listed
 * labels and buttons. It refreshes itself once, at start, so code that changes a stock must call
 * Refresh again.
 */
namespace Marlivo.Core.Purchase;

/// <summary>Shows the stock of each power-up on the store's rows; a full stock's button is off and says so.</summary>
public sealed class StoreStockDisplay : Component
{
    public const string FullText = "Máximo";

    public List<(PowerupType Type, Label Label)> Stock = new();
    public List<(PowerupType Type, Button Button)> Buttons = new();
    private readonly Dictionary<Button, string> _priceTexts = new();

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var service = new UserPowerupService(Runtime.Data());
        foreach (var (type, label) in Stock)
        {
            var amount = service.GetBy(type).Amount;
            label.Text = amount >= CheckoutService.MaxStockToBuy ? $"Você tem {amount} (máximo)" : $"Você tem {amount}";
        }
        foreach (var (type, button) in Buttons)
        {
            var full = service.GetBy(type).Amount >= CheckoutService.MaxStockToBuy;
            Ui.SetInteractable(button, !full);
            if (button.Object.Find("Label")?.GetComponent<Label>() is not { } text) continue;
            // Saved on the first refresh, before FullText can overwrite the caption, so the price
            // returns once the stock drops below the maximum.
            if (!_priceTexts.ContainsKey(button)) _priceTexts[button] = text.Text;
            text.Text = full ? FullText : _priceTexts[button];
            button.Object.Find("Icon")?.SetActive(!full);
        }
    }
}
