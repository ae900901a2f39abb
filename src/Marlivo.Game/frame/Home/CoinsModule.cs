using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Engine.Widgets;

namespace Marlivo.Module;

/// <summary>Shows the signed-in player's coins.</summary>
public sealed class CoinsModule : Component
{
    public Label? CoinsText;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var coins = new UserService().GetUserInfo()?.Money ?? 0;
        if (CoinsText is not null) CoinsText.Text = coins.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
    }
}
