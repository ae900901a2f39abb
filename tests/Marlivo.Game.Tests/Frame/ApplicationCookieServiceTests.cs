/*
 * Fixes how cookies are laid out in the settings store and what a progress reset leaves there. A
 * cookie's key is its enum member name, with an optional combination text added at the end. The
 * tests write through the cookie service and read the raw store, or the other way round, so a
 * changed key shows up even when the service still agrees with itself. ResetProgress runs on a
 * store holding both kinds of keys, and each one is then checked for survival or removal.
 */
namespace Marlivo.Game.Tests.Frame;

public sealed class ApplicationCookieServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ISettingsStore Store => _host.Runtime.Settings;

    [Fact]
    public async Task Cookies_AreStoredUnderTheMemberName_AndMissingOnesReadAsTheDefault()
    {
        // The default passed in also picks the type that is read: 0 asks for a number, "" for a
        // text.
        Assert.Equal(0, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.RatingPopupCount, 0));
        Assert.Equal("", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Category, ""));

        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, 3);
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.Challange, "historia");
        // The raw key carries the member's exact spelling, so renaming the member would cut
        // players off from their stored values.
        Assert.Equal(3, Store.GetInt("ChallangeRerwardType"));
        Assert.Equal("historia", Store.GetString("Challange"));

        ApplicationCookieService.Remove(_host.Runtime.Settings, ApplicationCookieType.Challange);
        Assert.Equal("", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Challange, ""));
        var pending = ApplicationCookieService.SetAsync(_host.Runtime.Settings, ApplicationCookieType.Category, "brasil");
        // The write is finished when the call returns, so a caller that does not await it can
        // still read the value at once.
        Assert.True(pending.IsCompleted);
        Assert.True(await pending);
        Assert.Equal("brasil", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Category, ""));
    }

    [Fact]
    public void CombinedKeys_AreTheMemberNameFollowedByTheCombination()
    {
        const string combination = "03/02/20246Money5";
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, combination, 5);

        // The two parts are joined without a separator, giving "ChallangeDone03/02/20246Money5".
        Assert.Equal(5, Store.GetInt("ChallangeDone" + combination));
        Assert.Equal(5, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, combination, 0));
        Assert.Equal(0, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, "04/02/20240Money5", 0));
        // The plain key is an entry of its own and stays unset when only a combination was
        // written.
        Assert.Equal(0, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, 0));

        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.Score, "x", "text");
        Assert.Equal("text", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Score, "x", ""));
        // Removing the plain key leaves the combined one.
        ApplicationCookieService.Remove(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone);
        Assert.Equal(5, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, combination, 0));
    }

    [Fact]
    public void ProgressReset_KeepsTheNumbersThePlayerTheRewardMarksAndTheServer_AndWipesEverythingElse()
    {
        // Stored as 0 and checked below with a default of -1, so a kept 0 can be told from a
        // missing key.
        Store.SetInt("music_enabled", 0);
        Store.SetInt("player_avatar", 7);
        Store.SetInt("question_type", 2);
        const string player = """[{"Money":120,"Score":3512}]""";
        Store.SetString("User", player);
        var id = Guid.NewGuid();
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.UserAuthenticationId, id.ToString());
        // The mark sits under a combined key, "ChallangeDonex", so a reset that saved only the
        // plain member names would lose it.
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, "x", 5);
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.Gift, "134180712000000000");
        Store.SetString(Marlivo.Game.Online.Server.ServerSelection.SettingKey, "https://marlivo.example");
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.Challange, "today's list");

        ApplicationCookieService.ResetProgress(_host.Runtime.Settings);

        // "sound_enabled" was absent: written back as 0.
        Assert.Equal((0, 0, 7), (Store.GetInt("sound_enabled", -1), Store.GetInt("music_enabled", -1), Store.GetInt("player_avatar", -1)));
        // HasKey shows that the entry is gone, where reading it could not tell a removed key from
        // one reset to its default.
        Assert.False(Store.HasKey("question_type"));
        Assert.Equal(player, Store.GetString("User"));
        // Compared as a Guid, so the player's identity is what must survive.
        Assert.Equal(id, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.UserAuthenticationId, "").ToGuidParse());
        // What stops a reward from being paid twice, and the server choice, survive it: no second payment, no silent offline.
        Assert.Equal(5, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.ChallangeDone, "x", 0));
        Assert.Equal("134180712000000000", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Gift, ""));
        Assert.Equal("https://marlivo.example", Store.GetString(Marlivo.Game.Online.Server.ServerSelection.SettingKey));
        Assert.False(Store.HasKey(nameof(ApplicationCookieType.Challange)));
    }
}
