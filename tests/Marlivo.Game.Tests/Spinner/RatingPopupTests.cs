/*
 * Opens the rating popup from Home with settings chosen by the test and follows its buttons to the
 * end. Open registers the settings and presses the Home button; the tests then press an answer and
 * check the cookie that stops the asking, the analytics log, the pages opened on the platform and
 * that the popup is gone from Home's list.
 */
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Spinner;

public sealed class RatingPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public RatingPopupTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    private void Open(string url)
    {
        // Registered before the press so that the popup opens with this text and address; the text
        // read back below shows that it did.
        _game.Runtime.Resources.Register(nameof(RatingPopupSettings), () => new RatingPopupSettings { Text = "Avalie!", Url = url });
        _game.Press("Canvas/Home/RatingButton");
        _game.RunFrames(3);
        Assert.Equal("Avalie!", _game.Host.ReadText("Canvas/RatingPopup/Text"));
    }

    [Theory]
    [InlineData("NoButton", "https://loja.example/marlivo", 1)]
    [InlineData("CloseButton", "https://loja.example/marlivo", 0)] // may be asked again
    public void NoOrLater_CloseWithoutOpeningAnything_AndNoStopsTheAsking(string button, string url, int disabled)
    {
        Open(url);
        _game.RunUntilSettled();
        _game.Press("Canvas/RatingPopup/" + button);
        // Gives the popup time to close before it is looked for.
        _game.RunSeconds(0.6);

        Assert.Equal(disabled, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.RatingDisable, 0));
        Assert.Empty(_game.Host.Platform.Opened);
        Assert.Null(_game.Find("Canvas/RatingPopup"));
        Assert.Empty(_game.Component<HomeScreen>("Canvas/Home").currentPopups);
    }

    /// <summary>
    /// The two addresses differ in scheme, yet the outcome must be the same: neither reaches the
    /// platform.
    /// </summary>
    [Theory]
    [InlineData("https://loja.example/marlivo")]
    [InlineData("file:///etc/passwd")]
    public void AvaliarAgora_AsksForStarsInThePopup_RecordsTheRating_AndThanks_WithNoStorePageOpened(string url)
    {
        Open(url);
        _game.RunUntilSettled();
        _game.Press("Canvas/RatingPopup/YesButton");
        _game.RunFrames(1);
        Assert.Equal(RatingPopupModule.AskStarsText, _game.Host.ReadText("Canvas/RatingPopup/Text"));
        Assert.False(_game.Get("Canvas/RatingPopup/YesButton").ActiveSelf);
        // Agreeing to rate already stops the asking, before a star is chosen.
        Assert.Equal(1, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.RatingDisable, 0));

        // Star objects count from zero, so Star3 is recorded as a rating of "4".
        _game.Press("Canvas/RatingPopup/Star3");
        _game.RunFrames(1);
        Assert.Equal("Obrigado pela avaliação!", _game.Host.ReadText("Canvas/RatingPopup/Text"));
        var rated = Marlivo.Infrastructure.FireBase.JsonLinesAnalytics.ReadAll(_game.AnalyticsPath)
            .Where(e => e.GetProperty("name").GetString() == "Rating")
            .Select(e => (e.GetProperty("parameter").GetString(), e.GetProperty("value").GetString()));
        Assert.Equal([("Estrelas", "4")], rated);
        Assert.Empty(_game.Host.Platform.Opened);

        // The thanks stay up for ThanksSeconds; the rest of the wait covers the closing.
        _game.RunSeconds(RatingPopupModule.ThanksSeconds + 0.6);
        Assert.Null(_game.Find("Canvas/RatingPopup"));
        Assert.Empty(_game.Component<HomeScreen>("Canvas/Home").currentPopups);
    }
}
