using Marlivo.App.Spinner;
using Marlivo.Core.Services.GooglePlay;
using Marlivo.Core.VisualEffects;
using Marlivo.Infrastructure.Online;

namespace Marlivo.Module;

/// <summary>The player's own place, handed from the ranking to the information panel.</summary>
public sealed class LeaderboardPositionInfoSettings
{
    public int PositionIndex;
    public string Position = "";
    public string Name = "";
    public string Score = "";
    public Texture? ScorePicture;
}

/// <summary>One row of the ranking.</summary>
public sealed class LeaderboardPosition : Component
{
    public Label? Position, Score;
    public new Label? Name;
    public Picture? Picture, Background, TrophyPicture;
    public Color32 Active = new(255, 197, 49);
    public Color32 Default = new(59, 49, 117);

    public void SetTrophy(TrophyType trophyType)
    {
        if (TrophyPicture is null) return;
        TrophyPicture.Sprite = LeaderboardText.TrophyPicture(trophyType);
    }

    public void SetCurrent(bool current)
    {
        if (Background is not null) Background.Color = current ? Active : Default;
    }
}

public static class LeaderboardText
{
    /// <summary>"736.50 XP" for a leaderboard value of 73650, in the device's number style.</summary>
    public static string Score(float rating)
    {
        var text = string.Format(CultureInfo.CurrentCulture, "{0:0.00}", rating);
        var number = decimal.Parse(text, NumberStyles.Number, CultureInfo.CurrentCulture);
        return string.Format(CultureInfo.CurrentCulture, "{0} XP", number);
    }

    public static Texture? TrophyPicture(TrophyType type)
    {
        try
        {
            return TrophySettings.Load()?.GetBy(type);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}

/// <summary>Lists the ranking, marks the player's own row and hands the player's place to the information panel.</summary>
public sealed class LeaderboardRankingModule : Component
{
    public SceneObject? Container;
    public ObjectTemplate? RowTemplate;
    public GameEvent? OnLoadingStart, OnLoadingEnd, OnLeaderboardPositionInfo, OnTopLeaderboard;
    public int TopPlayer;
    public ParticleEmitter? Effect;
    private LeaderboardService? _leaderboardService;
    private UserService? _userService;
    public bool hasCurrentUserPosition;

    /// <summary>Rows made by the last ranking that arrived.</summary>
    public int RowCount { get; private set; }

    protected override void OnCreate()
    {
        _userService = new UserService();
        _leaderboardService = new LeaderboardService();
    }

    protected override void OnStart() => OnloadLeaderboard();

    public void OnloadLeaderboard()
    {
        OnLoadingStart?.Raise();
        var user = _userService!.GetUserInfo();
        _leaderboardService!.GetLeaderboardRanking((list, ok) =>
        {
            if (!ok || Object.IsDestroyed) return;
            Show(list, user);
        });
    }

    private void Show(List<Leaderboard> list, User? user)
    {
        if (Container is null || RowTemplate is null) return;
        foreach (var child in Container.Children.ToArray()) child.Destroy();
        hasCurrentUserPosition = false;
        RowCount = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var obj = RowTemplate.Build();
            obj.Name = $"Row{i + 1}";
            Container.AddChild(obj);
            var row = obj.GetComponent<LeaderboardPosition>()!;
            row.Name!.Text = "@" + entry.User?.LoginUserName;
            row.Position!.Text = string.Format("#{0}", i + 1);
            row.Score!.Text = LeaderboardText.Score((entry.User?.Score ?? 0) / 100f);
            row.SetTrophy(entry.User?.TrophyType ?? TrophyType.None);
            row.SetCurrent(entry.IsCurrentUser);
            if (entry.IsCurrentUser)
            {
                // The player's own line shows the name and avatar the player chose, as Home does.
                row.Name.Text = "@" + PlayerName.Of(user);
                if (row.Picture is not null && user is not null
                    && Marlivo.App.UI.Avatars.Find(Marlivo.App.UI.Avatars.Load(Runtime.Resources), string.IsNullOrWhiteSpace(user.Picture) ? Marlivo.App.UI.Avatars.Default : user.Picture) is { } avatar)
                    row.Picture.Sprite = avatar;
                hasCurrentUserPosition = true;
                CreateEventPositionInfo(new LeaderboardPositionInfoSettings
                {
                    PositionIndex = i + 1,
                    Position = row.Position.Text,
                    Name = row.Name.Text,
                    Score = row.Score.Text,
                    ScorePicture = row.TrophyPicture?.Sprite,
                });
                if (i == 0) Effect?.Play();
            }
            OnLoadingEnd?.Raise();
        }
        if (hasCurrentUserPosition || user is null) return;
        CreateEventPositionInfo(new LeaderboardPositionInfoSettings
        {
            PositionIndex = list.Count,
            Position = string.Format("#{0}", list.Count + 1),
            Name = "@" + PlayerName.Of(user),
            Score = LeaderboardText.Score(user.Score),
            ScorePicture = LeaderboardText.TrophyPicture(user.TrophyType),
        });
    }

    public void CreateEventPositionInfo(LeaderboardPositionInfoSettings infoSettings)
    {
        if (OnLeaderboardPositionInfo is null) return;
        OnLeaderboardPositionInfo.SentAsset = infoSettings;
        OnLeaderboardPositionInfo.Raise();
    }
}

/// <summary>The panel with the player's own place.</summary>
public sealed class LeaderboardPositionInfoModule : Component
{
    public Label? Position, Score;
    public new Label? Name;
    public Picture? TrophyPicture;
    public PunchAnimation? ShowAnimation;
    public LeaderboardPositionInfoSettings? Current { get; private set; }

    public void OnPositionDone(LeaderboardPositionInfoSettings current)
    {
        Current = current;
        if (Position is not null) Position.Text = current.Position;
        if (Name is not null) Name.Text = current.Name;
        if (Score is not null) Score.Text = current.Score;
        if (TrophyPicture is not null) TrophyPicture.Sprite = current.ScorePicture;
        ShowAnimation?.Restart();
    }
}

/// <summary>The leaderboard button: signs the player in with the games service, then opens the ranking.</summary>
public sealed class LeaderboardButtonModule : Component
{
    public string RedirectTo = "Leaderboard";
    private UserService? _userService;

    protected override void OnCreate() => _userService = new UserService();

    public void OnSigninIfNeed()
    {
        GamesServices.Current.Authenticate(success =>
        {
            if (success) Redirect();
            Signin();
        });
    }

    // An online games service answers in a later frame, maybe after the first redirect already left Home.
    private void Redirect()
    {
        if (!IsDestroyed) Runtime.LoadScene(RedirectTo);
    }

    public void Signin()
    {
        var games = GamesServices.Current;
        Marlivo.Core.Multplayer.MultiplayerManager.Ensure(Runtime).CreateAuthentication(created =>
        {
            if (!created)
            {
                if (!IsDestroyed && GetComponent<Button>() is { } button) button.Interactable = false;
                return;
            }
            games.Authenticate(success =>
            {
                if (!success)
                {
                    Redirect();
                    return;
                }
                var player = new User
                {
                    Picture = "Default",
                    Email = "",
                    Name = games.UserName,
                    Money = 450,
                    BombAmout = 2,
                    SkipAmount = 2,
                    PlusTimerAmount = 2,
                };
                _userService!.CreateIfNotExisting(player, (stored, _, _) =>
                {
                    ApplicationCookieService.Set(ApplicationCookieType.UserAuthenticationId, stored.Id.ToString("D"));
                    ApplicationCookieService.Set(ApplicationCookieType.UserIdentifierToken, stored.IdentifierToken ?? "");
                    new FirebaseAnalyticService().Log(FirebaseAnalyticService.LogType.Login, stored.LoginUserName ?? "", FirebaseAnalyticService.DefaultNowText());
                    Redirect();
                });
            });
        });
    }
}
