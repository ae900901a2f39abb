/*
 * Loads the ranking when the component starts, or again through OnloadLeaderboard, and rebuilds
 * the container's rows from it. LoadAsync reads the local user before it awaits the ranking, then
 * Show builds one row per entry in list order. The player's place goes out through
 * OnLeaderboardPositionInfo: from the player's own row if the list has one, else from the stored
 * user.
 */
namespace Marlivo.Module;

/// <summary>Lists the ranking, marks the player's own row and hands the player's place to the information panel.</summary>
public sealed class LeaderboardRankingModule : Component
{
    public SceneObject? Container;
    public ObjectTemplate? RowTemplate;
    public GameEvent? OnLoadingStart, OnLoadingEnd, OnTopLeaderboard;
    public GameEvent<LeaderboardPositionInfoSettings>? OnLeaderboardPositionInfo;
    public int TopPlayer;
    public ParticleEmitter? Effect;
    private LeaderboardService? _leaderboardService;
    private UserService? _userService;
    public bool hasCurrentUserPosition;

    /// <summary>Rows made by the last ranking that arrived.</summary>
    public int RowCount { get; private set; }

    /// <summary>
    /// LoadAsync uses both services without a null check, so this must run before any load.
    /// </summary>
    protected override void OnCreate()
    {
        _userService = new UserService(Runtime.Data());
        _leaderboardService = new LeaderboardService(Runtime);
    }

    protected override void OnStart() => OnloadLeaderboard();

    public void OnloadLeaderboard() => Runtime.Dispatcher.Watch(LoadAsync());

    private async Task LoadAsync()
    {
        OnLoadingStart?.Raise();
        var user = _userService!.GetUserInfo();
        var list = await _leaderboardService!.GetLeaderboardRankingAsync();
        // The answer can arrive after the scene object is destroyed; a null list means no ranking,
        // and the rows already shown stay.
        if (list is null || Object.IsDestroyed) return;
        Show(list, user);
    }

    private void Show(List<Leaderboard> list, User? user)
    {
        if (Container is null || RowTemplate is null) return;
        // Walks a copy, so children leaving the container while they are destroyed cannot upset
        // the loop.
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
            // The number is the place in the list, not the entry's Position: two equal scores at
            // the top show #1 and #2.
            row.Position!.Text = string.Format("#{0}", i + 1);
            // The entry's score is in hundredths: 1250 is passed on as 12.5.
            row.Score!.Text = LeaderboardText.Score((entry.User?.Score ?? 0) / 100f);
            row.SetTrophy(entry.User?.TrophyType ?? TrophyType.None);
            row.SetCurrent(entry.IsCurrentUser);
            if (entry.IsCurrentUser)
            {
                // The player's own line shows the name and avatar the player chose, as Home does.
                row.Name.Text = "@" + PlayerName.Of(user);
                // A blank picture name falls back to the default avatar; if no avatar is found,
                // the row keeps the template's picture.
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
        // A known player missing from the list is shown just after the last row: with 10 rows,
        // "#11".
        if (hasCurrentUserPosition || user is null) return;
        CreateEventPositionInfo(new LeaderboardPositionInfoSettings
        {
            PositionIndex = list.Count,
            Position = string.Format("#{0}", list.Count + 1),
            Name = "@" + PlayerName.Of(user),
            Score = LeaderboardText.Score(user.Score),
            ScorePicture = LeaderboardText.TrophyPicture(Runtime, user.TrophyType),
        });
    }

    public void CreateEventPositionInfo(LeaderboardPositionInfoSettings infoSettings)
    {
        OnLeaderboardPositionInfo?.Raise(infoSettings);
    }
}
