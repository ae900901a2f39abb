/*
 * Builds the ranking scene and runs the sign-in that feeds it. LeaderboardScene.Build lays out the
 * canvas, puts the ranking module and LeaderboardScreen on the same object, and wires them to the
 * shared game events. When the screen is created it starts SignInAsync, which authenticates,
 * stores the games-service identity in the player record, publishes the rating and then has the
 * ranking load its list again. The player's own place travels separately: the ranking is given an
 * event, and a listener passes what is raised on it to the information panel.
 */
namespace Marlivo.Game.Online.Leaderboard;

/// <summary>The leaderboard screen: signs in with the games service, stores the games-service identity and publishes the rating.</summary>
public sealed class LeaderboardScreen : BaseScreen
{
    public VFXVibrate? vFXVibrate;
    public ParticleEmitter? ConfettiParticles;
    private UserService? _userService;

    // No sign-in check: the ranking signs in with the games service itself.
    protected override void OnCreate()
    {
        // Must be set before SignInAsync starts, because UpdateUser uses the service without a
        // null check.
        _userService = new UserService(Runtime.Data());
        Runtime.Dispatcher.Watch(SignInAsync(Runtime));
    }

    // The answers may come after this screen left the scene: the runtime is kept from before.
    private async Task SignInAsync(Runtime runtime)
    {
        // Every step below depends on the one before: a refused sign-in ends here with nothing
        // logged, stored or published, and the ranking is left as it is.
        var games = GamesServices.For(runtime);
        if (!await games.AuthenticateAsync()) return;
        new FirebaseAnalyticService(runtime).Log(FirebaseAnalyticService.LogType.Leaderboard, "Leaderboard", "");
        // Null means there is no player record to carry a rating, so nothing is published.
        // Otherwise the same object goes on to the publishing step, which reads its Score.
        var user = UpdateUser(games.UserName, games.UserId);
        if (user is null) return;
        // The list was asked for before this rating reached the board: once it did, read the board again.
        var ranking = GetComponent<LeaderboardRankingModule>();
        // The left side is awaited first, so IsDestroyed is read after the answer has come, when
        // the player may already have left. A failed report skips the reload, as the board has not
        // changed.
        if (await new LeaderboardService(runtime).PublishReportRatingAsync(user) && ranking is { IsDestroyed: false }) ranking.OnloadLeaderboard();
    }

    /// <summary>
    /// Does nothing unless the player is on top. The vibration comes from the field when it is set,
    /// otherwise from the runtime's effect manager if that is a VFXVibrate; with neither, only the
    /// confetti plays.
    /// </summary>
    public void OnTopPlayer(bool isTopPlayer)
    {
        if (!isTopPlayer) return;
        ConfettiParticles?.Play();
        (vFXVibrate ?? VisualEffectManager.Of(Runtime) as VFXVibrate)?.VibrateSuccess();
    }

    /// <summary>
    /// Writes the games-service name and id into the stored player record and returns that record.
    /// It creates no record: without one it returns null and saves nothing. OnCreate must have run
    /// first.
    /// </summary>
    public User? UpdateUser(string userName, string userId)
    {
        var user = _userService!.GetUserInfo();
        if (user is null) return null;
        user.LoginUserName = userName;
        user.LoginId = userId;
        _userService.Update(user, null);
        return user;
    }
}

/// <summary>The ranking: the player's own place on top, the list of every entry under it.</summary>
public static class LeaderboardScene
{
    public static void Build(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        var root = Ui.Canvas(SceneNames.Leaderboard, out var screen);
        var header = Ui.Header(screen, "Ranking", withBack: true);

        // Under the header: the player's own place, then the list.
        var column = Lineup.Column(header.Transform.SizeDelta.Y);
        var info = column.Add(Ui.Panel(screen, "PositionInfo", Palette.Accent, shadow: true), new Vector2(980, 260), gap: 20).Object;
        var place = Lineup.Column(30, anchor: Anchor.TopLeft);
        place.Add(Ui.Label(info, "Caption", "Sua posição", FontSizes.Small, Palette.TextDark, FontWeight.Bold, TextAlign.Left), new Vector2(400, 50), across: 40);
        var infoPosition = place.Add(Ui.Label(info, "Position", "", 84, Palette.TextDark, FontWeight.Black, TextAlign.Left), new Vector2(230, 120), gap: 10, across: 40);
        // A second column in the same panel, to the right of the place number: the number starts
        // at 40 and is 230 wide, so it ends at 270, and the texts here start at 280.
        var who = Lineup.Column(80, anchor: Anchor.TopLeft);
        var infoName = who.Add(Ui.Label(info, "Name", "", FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left), new Vector2(480, 64), across: 280);
        var infoScore = who.Add(Ui.Label(info, "Score", "", FontSizes.Body, Palette.Navy, FontWeight.Regular, TextAlign.Left), new Vector2(480, 60), gap: 6, across: 280);
        var infoTrophy = Ui.Icon(info, "Trophy", "trophies/empty").At(Anchor.Right, new Vector2(-40, 0), new Vector2(160, 160));
        var infoPunch = info.AddComponent<PunchAnimation>(a => a.Amount = 0.08f);
        // The panel's parts are handed over here because the module is filled later, by the event
        // wired at the end of this method.
        var infoModule = info.AddComponent<LeaderboardPositionInfoModule>(m =>
        {
            m.Position = infoPosition;
            m.Name = infoName;
            m.Score = infoScore;
            m.TrophyPicture = infoTrophy;
            m.ShowAnimation = infoPunch;
        });

        var frame = column.Add(Ui.Panel(screen, "List", Palette.Navy.WithAlpha((byte)200)), new Vector2(980, 1340), gap: 40);
        // The backdrop is only decoration and does not take the pointer itself.
        frame.RaycastTarget = false;
        var content = Ui.ScrollingList(frame.Object, spacing: 14);

        // Kept in a variable because two components share this one emitter: the ranking as its
        // Effect and the screen as its ConfettiParticles.
        var confettiEmitter = Ui.Particles(screen, "Confetti", ParticlePreset.Confetti, "fx/confetti").At(Anchor.Top, new Vector2(0, 250), new Vector2(900, 100));

        // Must sit on the same object as LeaderboardScreen, which finds it with GetComponent; on
        // another object the list would not be read again after the rating is published.
        screen.AddComponent<LeaderboardRankingModule>(m =>
        {
            m.Container = content;
            // Row is passed as a method, not called, so the template makes rows when it needs
            // them.
            m.RowTemplate = new ObjectTemplate("LeaderboardPosition", Row);
            m.OnLoadingStart = events.LoadStart;
            m.OnLoadingEnd = events.LoadEnd;
            m.OnLeaderboardPositionInfo = events.OnLeaderboardPositionInfo;
            m.OnTopLeaderboard = events.OnTopLeaderboard;
            m.Effect = confettiEmitter;
        });
        screen.AddComponent<LeaderboardScreen>(s =>
        {
            s.ConfettiParticles = confettiEmitter;
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });

        Ui.BackButton(header).OnClick.AddListener(() => runtime.LoadScene(SceneNames.Home));
        // Joins the ranking to the panel: the module above holds this same event, so neither
        // component needs a reference to the other.
        screen.AddComponent<GameEventListener>()
            .On(events.OnLeaderboardPositionInfo, infoModule.OnPositionDone);
        // Handed to the runtime last, once the fields and listeners above are in place.
        runtime.AddRoot(root);
    }

    /// <summary>
    /// Makes one blank row; its texts are empty and its pictures are placeholders until the row is
    /// filled through the LeaderboardPosition component.
    /// </summary>
    private static SceneObject Row()
    {
        var background = Ui.ListRow("LeaderboardPosition", new Vector2(940, 130), Palette.Surface);
        var obj = background.Object;
        // Runs from the left edge: the place covers 28 to 148, the avatar starts at 150 and the
        // name at 266.
        var left = Lineup.Row(28);
        var position = left.Add(Ui.Label(obj, "Position", "", FontSizes.Body, Palette.TextLight, FontWeight.Black, TextAlign.Left), new Vector2(120, 70));
        var avatar = left.Add(Ui.Icon(obj, "Picture", "avatars/avatar_01"), new Vector2(96, 96), gap: 2);
        var name = left.Add(Ui.Label(obj, "Name", "", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left), new Vector2(360, 70), gap: 20);
        var score = Ui.Label(obj, "Score", "", 38, Palette.Accent, FontWeight.Bold, TextAlign.Right);
        var trophy = Ui.Icon(obj, "Trophy", "trophies/empty");
        // Runs from the right edge inwards, so the trophy, added first, is the outermost and the
        // score stands to its left.
        var right = Lineup.RowLeft(24);
        right.Add(trophy, new Vector2(90, 90));
        right.Add(score, new Vector2(240, 60), gap: 16);
        obj.AddComponent<LeaderboardPosition>(r =>
        {
            r.Position = position;
            r.Name = name;
            r.Score = score;
            r.Picture = avatar;
            r.Background = background;
            r.TrophyPicture = trophy;
            // These replace the component's own default colours. Default repeats the colour the
            // row is built with, so SetCurrent(false) brings back the look of an untouched row.
            r.Default = Palette.Surface;
            r.Active = Palette.Primary;
        });
        return obj;
    }
}
