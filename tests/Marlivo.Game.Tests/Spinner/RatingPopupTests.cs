using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Spinner;

public sealed class RatingPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public RatingPopupTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    private void Open(string url)
    {
        _game.Runtime.Resources.Register(nameof(RatingPopupSettings), () => new RatingPopupSettings { Text = "Avalie!", Url = url });
        _game.Press("Canvas/Home/RatingButton");
        _game.RunFrames(3);
        Assert.Equal("Avalie!", _game.Host.ReadText("Canvas/RatingPopup/Text"));
    }

    [Theory]
    [InlineData("YesButton", "https://loja.example/marlivo", 1, "https://loja.example/marlivo")]
    [InlineData("YesButton", "loja.example/marlivo", 1, null)]       // not absolute: not opened
    [InlineData("YesButton", "file:///etc/passwd", 1, null)]         // not a web address
    [InlineData("NoButton", "https://loja.example/marlivo", 1, null)]
    [InlineData("CloseButton", "https://loja.example/marlivo", 0, null)] // may be asked again
    public void TheButtons_OpenOnlyWebAddresses_AndYesOrNoStopTheAsking(string button, string url, int disabled, string? opened)
    {
        Open(url);
        _game.Press("Canvas/RatingPopup/" + button);
        _game.RunSeconds(0.6);

        Assert.Equal(disabled, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.RatingDisable, 0));
        Assert.Equal(opened is null ? [] : [opened], _game.Host.Platform.Opened);
        Assert.Null(_game.Find("Canvas/RatingPopup"));
        Assert.Empty(_game.Component<HomeScreen>("Canvas/Home").currentPopups);
    }
}
