/*
 * Builds the home screen's object tree in one pass and hands it to the runtime at the end. The
 * widgets come first, placed by rows and a column that advance with each added item, and the
 * modules that keep the avatar, name, connection mark and coins up to date are given their widgets
 * as they are created. The screen component follows, and clicks and game events are tied up after
 * it, because many handlers are its methods. Popups open through that component, while most scene
 * changes go through a transition held by the pressed button.
 */
namespace Marlivo.App;

/// <summary>The home scene: player bar, the play and classic buttons, the row of the other modes, settings and rating.</summary>
public static class HomeScene
{
    public static void Build(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        var root = Ui.Canvas(SceneNames.Home, out var screen);
        var theme = Ui.Rect(screen, "ThemeBackground", Palette.Background.WithAlpha((byte)120)).Fill();
        theme.Enabled = false;

        // Player bar: avatar then name from the left corner, settings then coins from the right one.
        var playerBar = Lineup.Row(40, anchor: Anchor.TopLeft);
        var avatarButton = playerBar.Add(Ui.Node(screen, "AvatarButton"), new Vector2(150, 150), across: 50);
        var frame = avatarButton.AddComponent<Picture>(p =>
        {
            p.Sprite = runtime.Resources.LoadTexture("ui/circle");
            p.Color = Palette.Accent;
            p.PreserveAspect = true;
            p.CornerRadius = 999;
        });
        // The 8-unit inset on each side leaves 134 of the 150 units for the picture, so the accent
        // circle behind it shows as a ring.
        var avatarPicture = Ui.Icon(avatarButton, "Avatar", "avatars/avatar_01").Fill(8, 8, 8, 8);
        var avatarPress = Ui.Pressable(avatarButton, frame);
        var avatar = avatarButton.AddComponent<UserAvatarModule>(m =>
        {
            m.AvatarSprites = Avatars.Load(runtime.Resources);
            m.AvatarImage = avatarPicture;
        });
        // The row starts at 40, so the name begins at 40 + 150 + 25 = 215, the left edge the
        // connection mark below repeats as a plain number; change the avatar's size or this gap
        // and that number must follow.
        var name = playerBar.Add(Ui.Label(screen, "PlayerName", "@", 48, Palette.TextLight, FontWeight.Bold, TextAlign.Left),
            new Vector2(420, 90), gap: 25, across: 64);
        screen.AddComponent<UserInfoModule>(m => m.NameText = name);
        // Online or not, under the name and clear of the coins above the gift.
        var mark = Ui.Node(screen, "ConnectionMark").At(Anchor.TopLeft, new Vector2(215, 126), new Vector2(840, 40));
        var dot = Ui.Icon(mark, "Dot", "ui/circle", Palette.TextMuted).At(Anchor.Left, new Vector2(0, 0), new Vector2(20, 20));
        var markText = Ui.Label(mark, "Text", "", 28, Palette.TextMuted, FontWeight.Bold, TextAlign.Left).Fill(30, 0, 0, 0);
        mark.AddComponent<ConnectionMark>(m =>
        {
            m.Text = markText;
            m.Dot = dot;
        });

        var coins = Ui.Panel(screen, "Coins", Palette.Surface);
        Ui.Icon(coins.Object, "Icon", "icons/coin").At(Anchor.Left, new Vector2(14, 0), new Vector2(76, 76));
        var coinsText = Ui.Label(coins.Object, "Value", "0", 46, Palette.Accent, FontWeight.Black, TextAlign.Left).Fill(104, 10, 20, 12);
        var coinsModule = coins.Object.AddComponent<CoinsModule>(m => m.CoinsText = coinsText);
        var settings = Ui.IconButton(screen, "SettingsButton", "icons/gear", Palette.Surface);
        var corner = Lineup.RowLeft(40, anchor: Anchor.TopRight);
        // The two offsets differ to put both items on one centre line: 66 + 112 / 2 and 70 + 104 /
        // 2 are both 122.
        corner.Add(settings, new Vector2(112, 112), across: 66);
        corner.Add(coins, new Vector2(270, 104), gap: 24, across: 70);

        // Brand, then the modes: one column down the middle of the screen.
        var column = Lineup.Column(300);
        column.Add(Ui.Icon(screen, "Emblem", "logo/emblem"), new Vector2(340, 340));
        column.Add(Ui.Label(screen, "Title", "Marlivo", 120, Palette.TextLight, FontWeight.Black), new Vector2(960, 150), gap: 20);
        column.Add(Ui.Label(screen, "Tagline", "Teste seus conhecimentos!", FontSizes.Body, Palette.TextMuted), new Vector2(960, 70), gap: 0);

        // Modes
        var play = column.Add(Ui.Button(screen, "PlayButton", "Jogar", Palette.Accent, 64, "icons/play"), new Vector2(760, 190), gap: 70);
        var classic = column.Add(Ui.Button(screen, "ClassicButton", "Modo clássico", Palette.Primary, 52, "icons/trophy"), new Vector2(760, 160), gap: 30);
        var classicTransition = classic.Object.AddComponent<SceneTransition>();

        column.Add(Ui.Label(screen, "ModesTitle", "Mais modos", FontSizes.Small, Palette.TextMuted, FontWeight.Bold), new Vector2(960, 50), gap: 70);
        var row = column.Add(Ui.Node(screen, "Modes"), new Vector2(1000, 230), gap: 20);
        var tiles = Lineup.Row(spacing: 20, anchor: Anchor.TopLeft);
        // Tiles line up in call order, and five fill the row exactly: 5 × 184 plus 4 gaps of 20 is
        // the 1000 given to it above. Another mode needs narrower tiles or a wider row.
        Button Mode(string name, string text, string icon) => tiles.Add(Tile(row, name, text, icon), new Vector2(184, 230));
        var multiplayer = Mode("MultiplayerButton", "2 jogadores", "icons/people");
        var challenge = Mode("ChallengeButton", "Desafio", "icons/calendar");
        var store = Mode("StoreButton", "Loja", "icons/cart");
        var ranking = Mode("LeaderboardButton", "Ranking", "icons/leaderboard");
        var themes = Mode("ThemesButton", "Temas", "icons/theme");

        var rating = Ui.FlatButton(screen, "RatingButton", "Avalie o Marlivo", Palette.TextMuted, FontSizes.Small)
            .At(Anchor.Bottom, new Vector2(0, -60), new Vector2(520, 90));

        // BackButton is not set here; without one the base screen's OnBackPressed returns false,
        // so Esc and Backspace are not consumed by it.
        var home = screen.AddComponent<HomeScreen>(h =>
        {
            h.ThemeBackground = theme;
            h.OnRewardEnable = events.OnRewardEnable;
        });

        // Wiring
        play.OnClick.AddListener(home.StartGame);
        classic.OnClick.AddListener(() => classicTransition.TravelToScene(SceneNames.ChoiceCategorySelection));
        settings.OnClick.AddListener(home.OnSettingsButtonPressed);
        rating.OnClick.AddListener(home.OnRatingButtonPressed);
        // OpenPopup looks the template up by this name and puts a dimming panel under the popup; a
        // name that is not registered logs an error and opens nothing.
        avatarPress.OnClick.AddListener(() => home.OpenPopup<ProfilePopup>(ProfilePopupTemplate.Name));
        Opens(multiplayer, SceneNames.HomeMultiplayer);
        Opens(challenge, SceneNames.Challenge);
        Opens(store, SceneNames.Shopping);
        // The ranking signs the player in with the games service first, then opens itself.
        var signIn = ranking.Object.AddComponent<LeaderboardButtonModule>(m => m.RedirectTo = SceneNames.Leaderboard);
        ranking.OnClick.AddListener(signIn.OnSigninIfNeed);
        Opens(themes, SceneNames.Themes);
        screen.AddComponent<GameEventListener>().On(events.PictureUpdate, avatar.SetAvatar);
        RewardsSetup.WireHome(runtime, screen, home, coinsModule);

        Marlivo.Game.Themes.Scenes.ThemeHome.Attach(runtime, screen, home);

        // Comes last, so the runtime receives a tree whose components and listeners are already in
        // place.
        runtime.AddRoot(root);
    }

    /// <summary>
    /// Puts a SceneTransition on the button's own object and captures the scene name in the click
    /// handler, so each button carries its own destination.
    /// </summary>
    private static void Opens(Button button, string scene)
    {
        var transition = button.Object.AddComponent<SceneTransition>();
        button.OnClick.AddListener(() => transition.TravelToScene(scene));
    }

    /// <summary>
    /// The whole panel is the button, not just its icon or text. In a 230-unit height the icon
    /// covers 30 to 130 from the top and the label 148 to 208, which leaves 18 between them.
    /// </summary>
    private static Button Tile(SceneObject parent, string name, string text, string icon)
    {
        var panel = Ui.Panel(parent, name, Palette.Surface);
        var obj = panel.Object;
        Ui.Icon(obj, "Icon", icon).At(Anchor.Top, new Vector2(0, 30), new Vector2(100, 100));
        Ui.Label(obj, "Label", text, FontSizes.Small, Palette.TextLight, FontWeight.Bold).At(Anchor.Bottom, new Vector2(0, -22), new Vector2(170, 60));
        return Ui.Pressable(obj, panel);
    }
}
