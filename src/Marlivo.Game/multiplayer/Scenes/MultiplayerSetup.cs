/*
 * Registers the two-player mode with the runtime and builds its screens in code. The home scene
 * opens a matchmaking or invite popup; matchmaking is told to continue to the category scene or
 * the tower scene, and each of these has its own gameplay scene. The home, category and tower
 * builders share one order: ensure the manager, lay out the parts, add the screen component that
 * receives them, connect the events, add the root last. In the tower scene TowerDefenseManager and
 * TowerCrown hold the same part lists: the first knocks parts down, the second reads which are
 * hidden and lowers the crown.
 */
using Marlivo.Core.MiniGames.TowerDefense.App.UI.Screens;
using Marlivo.Core.MiniGames.TowerDefense.Core;

namespace Marlivo.Game.Multiplayer.Scenes;

/// <summary>The two-player mode: its configuration, the matchmaking popup and its scenes.</summary>
public static class MultiplayerSetup
{
    public const string PopupName = "Popups/MultiplayerPopup";
    public const string InvitePopupName = "Popups/InvitePopup";

    public static void Install(Runtime rt)
    {
        rt.Resources.RegisterJson<MultiplayerSettings>(MultiplayerSettings.ResourceName, "config/MultiplayerSettings.json");
        rt.Resources.RegisterTemplate(PopupName, () => BuildPopup(rt));
        rt.Resources.RegisterTemplate(InvitePopupName, BuildInvitePopup);
        rt.RegisterScene(SceneNames.HomeMultiplayer, BuildHome);
        rt.RegisterScene(SceneNames.CategoryMultiplayer, BuildCategory);
        rt.RegisterScene(SceneNames.GameplayMultiplayer, r =>
        {
            // The manager has to be there before the scene runs:
            // TrophyFinalMatchMultiplayerPopup.OnTrophy throws without one, and
            // TowerDefenseManager does nothing. That is why each scene of this mode starts with
            // this call, whichever one is entered first.
            MultiplayerManager.Ensure(r);
            GameSceneLayout.Build<GamePlayerMultplayerScreen>(r, SceneNames.GameplayMultiplayer, ModuleType.Rirov, new TwoPlayerGameRules(SceneNames.CategoryMultiplayer));
        });
        rt.RegisterScene(SceneNames.MiniGameTowerDefense, BuildTower);
        rt.RegisterScene(SceneNames.GameplayTowerDefense, r =>
        {
            // Same layout as the quick match, but the screen type, the module type and the scene
            // name given to the rules are those of the tower mode. The three belong together, so
            // change them as a set.
            MultiplayerManager.Ensure(r);
            GameSceneLayout.Build<GamePlayerTowerDefenseMultplayerScreen>(r, SceneNames.GameplayTowerDefense, ModuleType.MiniGameTowerDefense,
                new TwoPlayerGameRules(SceneNames.MiniGameTowerDefense));
        });
    }

    // ---- the two-player home ----

    private static void BuildHome(Runtime rt)
    {
        MultiplayerManager.Ensure(rt);
        var root = Ui.Canvas(SceneNames.HomeMultiplayer, out var screenObj);
        var header = Ui.Header(screenObj, "2 jogadores", withBack: true);
        var column = Lineup.Column(250);
        column.Add(Ui.Icon(screenObj, "Emblem", "icons/people", Palette.Accent), new Vector2(220, 220));
        column.Add(Ui.Label(screenObj, "Title", "Desafie um oponente!", FontSizes.Title, Palette.TextLight, FontWeight.Black), new Vector2(980, 120), gap: 30);
        var intro = column.Add(Ui.Label(screenObj, "Intro", "Cada rodada vale um troféu. Quem juntar os melhores troféus em quatro rodadas ganha XP no ranking.",
            FontSizes.Body, Palette.TextMuted), new Vector2(900, 170), gap: 10);
        intro.Wrap = true;

        var quick = column.Add(Ui.Button(screenObj, "QuickMatchButton", "Partida rápida", Palette.Accent, 60, "icons/play"), new Vector2(780, 190), gap: 70);
        var tower = column.Add(Ui.Button(screenObj, "TowerDefenseButton", "Defesa da torre", Palette.Primary, 52, "icons/crown"), new Vector2(780, 170), gap: 30);
        // A private match with a friend: one opens a code, the other types it.
        var invite = column.Add(Ui.Button(screenObj, "InviteButton", "Convidar amigo", Palette.Coral, FontSizes.Body, "icons/people"), new Vector2(470, 140), gap: 30, across: -245);
        // Beside keeps the button on the row of the one just added, so it must follow it directly.
        // Both are 470 wide and centred at -245 and 245, which leaves a gap of 20 between them.
        var join = column.Beside(Ui.Button(screenObj, "JoinCodeButton", "Entrar com código", Palette.Right, FontSizes.Body), new Vector2(470, 140), across: 245);

        var rules = column.Add(Ui.Panel(screenObj, "Rules", Palette.Surface), new Vector2(960, 360), gap: 40);
        rules.RaycastTarget = false;
        string[] lines =
        [
            "Escolha a categoria de cada rodada",
            "Ouro, prata ou bronze a cada rodada",
            "Na defesa da torre, quem perde a rodada perde partes da torre",
            "A partida dura até cinco minutos",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // Rows are 84 apart and placed by hand, not by a column. The fourth icon starts at 40
            // + 3 * 84 = 292 and ends at 348, just inside the 360 high panel, so a fifth line
            // needs a taller panel.
            Ui.Icon(rules.Object, "Bullet" + i, "icons/star").At(Anchor.TopLeft, new Vector2(40, 40 + i * 84), new Vector2(56, 56));
            Ui.Label(rules.Object, "Line" + i, lines[i], FontSizes.Small, Palette.TextLight, FontWeight.Bold, TextAlign.Left)
                .At(Anchor.TopLeft, new Vector2(120, 36 + i * 84), new Vector2(800, 64));
        }

        var screen = screenObj.AddComponent<HomeMultiplayerScreen>(s =>
        {
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });

        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(SceneNames.Home));
        // Both modes search through the same popup template; the scene set here is the only
        // difference between this button and the next. A new mode needs its own scene name, not
        // its own popup.
        quick.OnClick.AddListener(() => screen.OpenPopup<MultiplayerPopup>(PopupName, p => p.RedirectToGamePlay = SceneNames.CategoryMultiplayer));
        tower.OnClick.AddListener(() => screen.OpenPopup<MultiplayerPopup>(PopupName, p => p.RedirectToGamePlay = SceneNames.MiniGameTowerDefense));
        // Opening and joining a private match share one template too. The flag tells the popup
        // which side it is on, so the two buttons must keep opposite values.
        invite.OnClick.AddListener(() => screen.OpenPopup<InvitePopup>(InvitePopupName, p => p.Joining = false));
        join.OnClick.AddListener(() => screen.OpenPopup<InvitePopup>(InvitePopupName, p => p.Joining = true));
        rt.AddRoot(root);
    }

    private static SceneObject BuildPopup(Runtime rt)
    {
        var events = GameEvents.Of(rt);
        var root = Ui.PopupWindow("MultiplayerPopup", new Vector2(900, 1000), "Procurando oponente");
        root.AddComponent<PopupAnimator>();
        var resources = rt.Resources;

        // The two players side by side ("VS" between them), then the message.
        var column = Lineup.Column(200);
        var playerSize = new Vector2(300, 360);
        // A player: the ring, the avatar in it, the name under them.
        (Picture Ring, Picture Avatar, Label Name) Player(SceneObject player, Color32 ringColour, string avatarSprite, Color32? avatarColour)
        {
            // The ring (240), the gap (24) and the name (60) take 324 of the 360 units in
            // playerSize, so larger text or a larger ring soon needs a taller player box.
            var lines = Lineup.Column(spacing: 24);
            var ring = lines.Add(Ui.Icon(player, "Ring", "ui/circle", ringColour), new Vector2(240, 240));
            // Laid over the ring instead of added to the column, so it takes no row of its own. At
            // 216 in a ring of 240 it leaves a coloured rim 12 wide all round.
            var avatar = Ui.Icon(player, "Avatar", avatarSprite, avatarColour).Over(ring.Transform, new Vector2(216, 216));
            var name = lines.Add(Ui.Label(player, "Name", "", 40, Palette.TextDark, FontWeight.Bold), new Vector2(300, 60));
            return (ring, avatar, name);
        }

        // The local player
        var one = column.Add(Ui.Node(root, "PlayerOne"), playerSize, across: -230);
        var (_, oneAvatar, oneName) = Player(one, Palette.Accent, "avatars/avatar_01", null);
        var oneProfile = one.AddComponent<UserAvatarModule>(m =>
        {
            m.AvatarSprites = Avatars.Load(resources);
            m.AvatarImage = oneAvatar;
        });
        one.AddComponent<UserInfoModule>(m => m.NameText = oneName);

        // Placed by hand, outside the column: a row added here would become the one that the
        // Beside call below lines up with, and the opponent would no longer sit next to the local
        // player. The players, 300 wide at -230 and 230, leave exactly the 160 this label takes.
        Ui.Label(root, "Versus", "VS", 80, Palette.Coral, FontWeight.Black).At(Anchor.Top, new Vector2(0, 270), new Vector2(160, 110));

        // The opponent, searched for
        var two = column.Beside(Ui.Node(root, "PlayerTwo"), playerSize, across: 230);
        var (twoRing, twoAvatar, twoName) = Player(two, Palette.Primary, "icons/help", Palette.Panel);
        // Centred on the ring, so it turns about the ring's middle.
        var search = Ui.Icon(twoRing.Object, "Searching", "ui/ring", Palette.Accent).At(Anchor.Center, Vector2.Zero, new Vector2(276, 276));
        search.FillMethod = FillMethod.Radial360;
        // Leaves 30 percent of the ring open, a gap of 108 degrees. A closed ring would look the
        // same at every angle, and the turning would not be seen.
        search.FillAmount = 0.7f;
        // One full turn takes 360 / 240 = 1.5 seconds. Spin multiplies by the frame time, so the
        // pace does not depend on the frame rate.
        search.Object.AddComponent<Spin>(s => s.DegreesPerSecond = 240);
        var twoProfile = two.AddComponent<OpponentAvatar>(o =>
        {
            o.AvatarImage = twoAvatar;
            o.NameText = twoName;
            o.Searching = rt.Resources.LoadTexture("icons/help");
            o.SearchingIndicator = search.Object;
            // The window's own title doubles as the status line. It is looked up by name, so if
            // the window has no child called "Title" the lookup gives null and the opponent
            // component gets no status label.
            o.StatusText = root.Find("Title")?.GetComponent<Label>();
        });

        column.Add(Ui.Label(root, "Message", "Quem vencer a partida ganha XP no ranking.", FontSizes.Body, Palette.TextDark),
            new Vector2(760, 130), gap: 40).Wrap = true;
        var cancel = Ui.Button(root, "CancelButton", "Cancelar", Palette.Wrong, FontSizes.Heading).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(520, 150));
        var close = Ui.IconButton(root, "CloseButton", "icons/close", Palette.Surface).At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(96, 96));

        var popup = root.AddComponent<MultiplayerPopup>(p =>
        {
            p.PlayerOneProfile = oneProfile;
            p.PlayerTwoProfile = twoProfile;
            p.OnloadStart = events.OnMultiplayerLoadStart;
            p.OnloadEnd = events.OnMultiplayerLoadEnd;
        });
        popup.MainButton = cancel;
        // The cancel button and the corner cross both leave through OnClose. Any further way out
        // should call it as well, so that the popup keeps a single path for ending the search.
        cancel.OnClick.AddListener(popup.OnClose);
        close.OnClick.AddListener(popup.OnClose);
        return root;
    }

    /// <summary>
    /// The private match popup: the mode to play (opener), then the code shown large while it waits; or the field to
    /// type a friend's code (joiner). A line for what went wrong, one for what happens, and "Cancelar".
    /// </summary>
    private static SceneObject BuildInvitePopup()
    {
        var root = Ui.PopupWindow("InvitePopup", new Vector2(900, 1000), "Jogar com um amigo");
        root.AddComponent<PopupAnimator>();

        // This panel, the code panel and the join panel take the same rectangle, so only one can
        // be readable at a time. Nothing is hidden here: the popup component receives all three
        // and has to switch between them.
        var choice = Ui.Node(root, "ModeChoice").At(Anchor.Top, new Vector2(0, 170), new Vector2(800, 520));
        var choiceLines = Lineup.Column(0);
        choiceLines.Add(Ui.Label(choice, "Hint", "Escolha o modo da partida e envie o código ao seu amigo.", FontSizes.Body, Palette.TextDark), new Vector2(760, 130)).Wrap = true;
        var quick = choiceLines.Add(Ui.Button(choice, "QuickButton", "Partida rápida", Palette.Accent, FontSizes.Heading, "icons/play"), new Vector2(680, 160), gap: 40);
        var tower = choiceLines.Add(Ui.Button(choice, "TowerButton", "Defesa da torre", Palette.Primary, FontSizes.Heading, "icons/crown"), new Vector2(680, 160), gap: 30);

        var codePanel = Ui.Node(root, "CodePanel").At(Anchor.Top, new Vector2(0, 170), new Vector2(800, 520));
        var codeLines = Lineup.Column(0);
        codeLines.Add(Ui.Label(codePanel, "Caption", "Código:", FontSizes.Body, Palette.TextMuted, FontWeight.Bold), new Vector2(760, 60));
        var box = codeLines.Add(Ui.Panel(codePanel, "Box", Palette.Navy), new Vector2(720, 220), gap: 10);
        box.RaycastTarget = false;
        // Large: read aloud over a call, typed from across the room.
        var code = Ui.Label(box.Object, "Code", "", 150, Palette.Accent, FontWeight.Black).Fill();
        codeLines.Add(Ui.Label(codePanel, "Hint", "Diga este código ao seu amigo: ele toca em “Entrar com código” e digita. Vale por 10 minutos.",
            FontSizes.Small, Palette.TextDark), new Vector2(760, 130), gap: 24).Wrap = true;

        var joinPanel = Ui.Node(root, "JoinPanel").At(Anchor.Top, new Vector2(0, 170), new Vector2(800, 520));
        var joinLines = Lineup.Column(0);
        joinLines.Add(Ui.Label(joinPanel, "Hint", "Digite o código que seu amigo recebeu.", FontSizes.Body, Palette.TextDark), new Vector2(760, 90)).Wrap = true;
        var field = joinLines.Add(Ui.Panel(joinPanel, "CodeField", Palette.Surface.WithAlpha((byte)40)), new Vector2(620, 170), gap: 20);
        // The panel is the surface the player taps to type, so it must receive touches, unlike the
        // code box above, which only displays.
        field.RaycastTarget = true;
        var fieldText = Ui.Label(field.Object, "Text", "", 110, Palette.TextDark, FontWeight.Black).Fill(20, 0, 20, 0);
        field.Object.AddComponent<Button>(b => b.TargetGraphic = field);
        var codeField = field.Object.AddComponent<TextField>(f =>
        {
            f.Display = fieldText;
            // Upper limit for what can be typed. Codes longer than 8 characters could not be
            // entered, so this has to grow with them.
            f.MaxLength = 8;
        });
        // The rows and their gaps add up to 90 + 20 + 170 + 36 + 150 = 466. Starting at 170, the
        // button ends at 636, just above the status line at 640.
        var enter = joinLines.Add(Ui.Button(joinPanel, "JoinButton", "Entrar", Palette.Right, FontSizes.Heading), new Vector2(520, 150), gap: 36);

        var message = Ui.Label(root, "Message", "", FontSizes.Small, Palette.Wrong, FontWeight.Bold).At(Anchor.Top, new Vector2(0, 700), new Vector2(780, 100));
        message.Wrap = true;
        var status = Ui.Label(root, "Status", "", FontSizes.Body, Palette.TextMuted, FontWeight.Bold).At(Anchor.Top, new Vector2(0, 640), new Vector2(780, 60));
        var cancel = Ui.Button(root, "CancelButton", "Cancelar", Palette.Wrong, FontSizes.Heading).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(520, 150));
        var close = Ui.IconButton(root, "CloseButton", "icons/close", Palette.Surface).At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(96, 96));

        // The tuples are matched by position, and several members share a type: three scene
        // objects in the first, three labels in the second. Swapping two of them still compiles
        // and only shows up on screen, so keep both sides in the same order.
        var popup = root.AddComponent<InvitePopup>(p =>
        {
            (p.ModeChoice, p.CodePanel, p.JoinPanel) = (choice, codePanel, joinPanel);
            (p.CodeText, p.Message, p.Status, p.CodeField) = (code, message, status, codeField);
        });
        // The mode travels as plain text, which the compiler does not check. The two words must
        // stay the ones OpenCode expects.
        quick.OnClick.AddListener(() => popup.OpenCode("quick"));
        tower.OnClick.AddListener(() => popup.OpenCode("tower"));
        enter.OnClick.AddListener(popup.Join);
        // The submitted text is ignored here, so confirming from the keyboard and pressing the
        // button run the same Join with the same checks.
        codeField.OnSubmit = _ => popup.Join();
        cancel.OnClick.AddListener(popup.Cancel);
        close.OnClick.AddListener(popup.Cancel);
        return root;
    }

    // ---- between rounds ----

    private static void BuildCategory(Runtime rt)
    {
        MultiplayerManager.Ensure(rt);
        var root = Ui.Canvas(SceneNames.CategoryMultiplayer, out var screenObj);
        var (close, countdown) = MultiplayerParts.TopBar(screenObj, "Partida");

        // Under the bar: the two seats, the opponent's card, the subtitle, the categories and the random pick.
        var column = Lineup.Column(MultiplayerParts.TopBarHeight);
        var versus = column.Add(Ui.Panel(screenObj, "Players", Palette.Surface), new Vector2(1000, 520), gap: 20);
        versus.RaycastTarget = false;
        // One seat above the other, "VS" between them.
        var seats = Lineup.Column(36, anchor: Anchor.TopLeft);
        var playOne = seats.Add(MultiplayerParts.Seat(rt.Resources, versus.Object, "PlayerOne", Palette.Accent, 110, compact: false), new Vector2(920, 190), across: 40);
        // The negative gap pulls the label 4 units up into the seat above. In total 36 + 190 - 4 +
        // 72 + 6 + 190 = 490 of the panel's 520 units are used.
        seats.Add(Ui.Label(versus.Object, "Versus", "VS", 56, Palette.Coral, FontWeight.Black), new Vector2(200, 72), gap: -4, anchor: Anchor.Top);
        var playTwo = seats.Add(MultiplayerParts.Seat(rt.Resources, versus.Object, "PlayerTwo", Palette.Primary, 110, compact: false), new Vector2(920, 190), gap: 6, across: 40);

        // The helper is given the column and adds its own row to it, as CategoryTiles does below.
        // The order of these calls is therefore the order on the screen from top to bottom.
        var notification = MultiplayerParts.NotificationCard(rt.Resources, screenObj, column, 24, 150);
        var prompt = column.Add(Ui.Label(screenObj, "Subtitle", CategoryMutlplayerScreen.ChooseText, FontSizes.Body, Palette.TextMuted, FontWeight.Bold),
            new Vector2(960, 64), gap: 30);
        // The tiles and the random button raise this one event, and the screen listens to it
        // alone. It handles a random pick just like a tapped one.
        var onCategory = GameEvents.Of(rt).OnMultiplayerCategorySelected;
        var tiles = MultiplayerParts.CategoryTiles(rt, screenObj, onCategory, column, 16, 5, new Vector2(190, 300), 12);
        var random = column.Add(Ui.Button(screenObj, "RandomButton", "Categoria aleatória", Palette.Accent, FontSizes.Body, "icons/shuffle"),
            new Vector2(700, 130), gap: 36);
        var end = MultiplayerParts.MatchEnd(rt, screenObj);

        var screen = screenObj.AddComponent<CategoryMutlplayerScreen>(s =>
        {
            Configure(rt, s, root, playOne, playTwo, notification, countdown);
            (s.Tiles, s.RandomButton, s.Prompt) = (tiles.GetComponent<InputGroup>(), random, prompt);
        });

        close.OnClick.AddListener(screen.OnClose);
        random.OnClick.AddListener(() => CategoryGrid.RaiseRandom(rt, onCategory));
        screenObj.AddComponent<GameEventListener>().On(onCategory, screen.OnNextButtonPressed);
        // Building the match end and wiring it are two steps: the wiring also needs the two seats.
        MultiplayerParts.WireMatchEnd(rt, screenObj, end, playOne, playTwo);
        rt.AddRoot(root);
    }

    /// <summary>
    /// Wiring common to the quick match and the tower screen, which is passed here as a
    /// CategoryMutlplayerScreen. It runs inside the AddComponent callback; whatever only one of
    /// them has, such as the random button or the gameplay scene, is set by the caller after it.
    /// </summary>
    private static void Configure(Runtime rt, CategoryMutlplayerScreen s, SceneObject root, Marlivo.Game.Spinner.PlayerCategory one,
        Marlivo.Game.Spinner.PlayerCategory two, Notification notification, Label countdown)
    {
        var events = GameEvents.Of(rt);
        s.Canvas = root;
        s.PlayOne = one;
        s.PlayTwo = two;
        s.Notification = notification;
        s.OnGameFinished = events.OnMultiplayerGameFinished;
        s.OnGameFinishedRoudTrophy = events.OnMultiplayerGameFinishedRoundTrophy;
        s.CountdownText = countdown;
    }

    // ---- the tower scene ----

    public const int TowerParts = 8;
    /// <summary>
    /// The tower must fit this height: caption 48, gap 8, ground 24, eight parts of 50 with seven
    /// gaps of 6, then a gap of 6 and the crown of 84 make 612 of 640. More or taller parts need a
    /// larger value.
    /// </summary>
    private const float PartGap = 6, TowerHeight = 640;
    private static readonly Vector2 PartSize = new(300, 50);

    private static void BuildTower(Runtime rt)
    {
        MultiplayerManager.Ensure(rt);
        var root = Ui.Canvas(SceneNames.MiniGameTowerDefense, out var screenObj);
        var (close, countdown) = MultiplayerParts.TopBar(screenObj, "Defesa da torre");

        // Under the bar: the seats, the towers, the opponent's card and the categories.
        var column = Lineup.Column(MultiplayerParts.TopBarHeight);
        var seats = column.Add(Ui.Panel(screenObj, "Players", Palette.Surface), new Vector2(1000, 300), gap: 14);
        seats.RaycastTarget = false;
        var playOne = MultiplayerParts.Seat(rt.Resources, seats.Object, "PlayerOne", Palette.Accent, 84, compact: true);
        playOne.Transform.Place(Anchor.TopLeft, new Vector2(10, 20), new Vector2(480, 270));
        var playTwo = MultiplayerParts.Seat(rt.Resources, seats.Object, "PlayerTwo", Palette.Primary, 84, compact: true);
        playTwo.Transform.Place(Anchor.TopRight, new Vector2(-10, 20), new Vector2(480, 270));
        Ui.Label(seats.Object, "Versus", "VS", 56, Palette.Coral, FontWeight.Black).At(Anchor.Top, new Vector2(0, 40), new Vector2(120, 72));

        // The towers are 440 wide and centred at -250 and 250, so they span -470 to -30 and 30 to
        // 470 inside this 1000 wide field.
        var field = column.Add(Ui.Node(screenObj, "Towers"), new Vector2(1000, TowerHeight), gap: 16);
        var oneParts = Tower(field, "PlayerOneTower", -250, Palette.Accent, "Sua torre");
        var twoParts = Tower(field, "PlayerTwoTower", 250, Palette.Primary, "Torre do oponente");
        var dust = Ui.Node(field, "Dust").Fill();
        var particle = dust.AddComponent<ParticleEmitter>(e =>
        {
            // The preset comes first because the lines after it override parts of it; applied
            // later it could undo them.
            e.ApplyPreset(ParticlePreset.Sparkle);
            e.Texture = rt.Resources.LoadTexture("fx/soft");
            e.BurstCount = 24;
            // No steady stream: particles come only as a burst of 24 when a part calls Play.
            e.EmissionRate = 0;
            // Also sets the pace of the fall. DestroyBuild hides a part after this duration plus
            // ParticleStartLifetime, 0.01 + 1 = 1.01 seconds, and the next part of that tower
            // waits until then.
            e.Duration = 0.01f;
            e.SpeedMin = 80;
            e.SpeedMax = 260;
            e.Spread = 360;
            e.FadeOut = true;
            e.Pulse = false;
            // 80 percent of a part, 240 by 40, so the burst starts within the outline of the
            // brick.
            e.AreaSize = PartSize * 0.8f;
            e.Palette = [Color32.FromHex("#D9D4F2"), Color32.FromHex("#B9B2E6"), Palette.Accent];
        });
        // All sixteen parts share one emitter. DestroyBuild moves it to the falling part before
        // playing it, so it needs no position here. A part without an emitter would go after its
        // own CallbackSeconds instead.
        foreach (var part in oneParts.Concat(twoParts)) part.BuildParticle = particle;
        // Each frame it compares the trophies and takes the first part still shown from the
        // loser's list, so the lists must stay ordered from the top. PlayerOne is the local
        // player, matching the caption "Sua torre".
        field.AddComponent<TowerDefenseManager>(m =>
        {
            m.PlayerOneTowerParts = oneParts;
            m.PlayerTwoTowerParts = twoParts;
        });

        var notification = MultiplayerParts.NotificationCard(rt.Resources, screenObj, column, 14, 110);
        // As in a quick match, the player is asked to choose (or told to wait).
        var prompt = column.Add(Ui.Label(screenObj, "Subtitle", CategoryMutlplayerScreen.ChooseText, FontSizes.Small, Palette.TextMuted, FontWeight.Bold),
            new Vector2(960, 44), gap: 8);
        var onCategory = GameEvents.Of(rt).OnMultiplayerCategorySelected;
        var tiles = MultiplayerParts.CategoryTiles(rt, screenObj, onCategory, column, 8, 5, new Vector2(190, 250), 12);
        var end = MultiplayerParts.MatchEnd(rt, screenObj);

        var screen = screenObj.AddComponent<MiniGameTowerDefenseMultiplayerScreen>(s =>
        {
            Configure(rt, s, root, playOne, playTwo, notification, countdown);
            (s.Tiles, s.Prompt) = (tiles.GetComponent<InputGroup>(), prompt);
            // Sends the tower mode to its own gameplay scene; the quick match builder leaves this
            // member as the screen has it.
            s.GameMultiPlayerScreen = SceneNames.GameplayTowerDefense;
        });

        close.OnClick.AddListener(screen.OnClose);
        screenObj.AddComponent<GameEventListener>().On(onCategory, screen.OnNextButtonPressed);
        MultiplayerParts.WireMatchEnd(rt, screenObj, end, playOne, playTwo);
        rt.AddRoot(root);
    }

    /// <summary>
    /// A tower of <see cref="TowerParts"/> parts on a ground line, listed from the top: two parts per round, the top
    /// ones for the first round, so a lost round takes the tower down from the top.
    /// </summary>
    private static List<TowerDefenseBuilder> Tower(SceneObject field, string name, float x, Color32 colour, string caption)
    {
        var tower = Ui.Node(field, name).At(Anchor.Top, new Vector2(x, 0), new Vector2(440, TowerHeight));
        // Built up from the bottom: the caption, the ground, the parts, the crown on top.
        var up = Lineup.ColumnUp(spacing: PartGap);
        up.Add(Ui.Label(tower, "Caption", caption, FontSizes.Small, Palette.TextMuted, FontWeight.Bold), new Vector2(440, 48));
        up.Add(Ui.Rect(tower, "Ground", Palette.Navy, 12), new Vector2(420, 24), gap: 8);
        var flag = Ui.Icon(tower, "Flag", "icons/crown");
        var parts = new List<TowerDefenseBuilder>();
        // The list is still empty at this point. The component keeps a reference to it and sees
        // the parts added below, so the list must be filled, not replaced by a new one.
        tower.AddComponent<TowerCrown>(c =>
        {
            c.Crown = flag.Object;
            c.Parts = parts;
            // Distance from one part to the next, 50 + 6 = 56, which is how far the crown drops
            // for each part lost. It must match the spacing used in the column.
            c.Step = PartSize.Y + PartGap;
        });
        var slots = new List<SceneObject>();
        for (var i = 0; i < TowerParts; i++)
        {
            // Counts from the ground so that the lowest part always has the plain colour: i = 7
            // gives 0, plain, and i = 0 gives 7, darker.
            var fromBottom = TowerParts - 1 - i;
            // The slot takes the place in the column and the brick sits at its origin.
            // DestroyBuild sets the brick's position to (0, -Height) outright, which is a small
            // hop only because it is relative to the slot; placed directly in the tower, the brick
            // would jump to its top.
            var slot = Ui.Node(tower, "Slot" + i);
            slots.Add(slot);
            var shade = fromBottom % 2 == 0 ? colour : Palette.Darker(colour, 0.15f);
            // The light band added next is the brick's first child, and DestroyBuild centres the
            // particle burst on the first child. Adding another child before it would move the
            // burst.
            var brick = Ui.Rect(slot, "Part" + i, shade, 12).At(Anchor.Top, Vector2.Zero, PartSize);
            // A lighter band across the top: the face lit from above.
            Ui.Rect(brick.Object, "Light", Color32.White.WithAlpha((byte)50), 10).At(Anchor.Top, new Vector2(0, 8), new Vector2(PartSize.X - 36, 14));
            // A for loop has one i for all its callbacks, so this one must run during
            // AddComponent. Run after the loop, it would read i = 8 and give every part the index
            // 4.
            var part = brick.Object.AddComponent<TowerDefenseBuilder>(b =>
            {
                // Integer division gives 0, 0, 1, 1, 2, 2, 3, 3 from the top, matching trophy
                // positions 0 to 3. A round lost at position p brings down, one by one, every part
                // still shown with an index up to p: for p = 1 these are parts 0 to 3.
                b.Index = i / 2;
                b.Height = 36;
                b.BuildParticleSoundEffects = "Tower";
            });
            parts.Add(part);
        }
        // Listed from the top, placed from the bottom.
        for (var i = slots.Count - 1; i >= 0; i--) up.Add(slots[i], PartSize, gap: i == slots.Count - 1 ? 0 : null);
        // Added last to land on the highest slot. This resting place is what TowerCrown remembers
        // as its starting point.
        up.Add(flag, new Vector2(84, 84));
        return parts;
    }
}

/// <summary>Keeps the crown on top of the highest part still standing; it goes with the last one.</summary>
public sealed class TowerCrown : Component
{
    public SceneObject? Crown;
    public List<TowerDefenseBuilder> Parts = new();
    public float Step;
    private Vector2? _top;

    /// <summary>
    /// Works from what is visible, not from events, so it also follows parts that Fallen hides
    /// without an effect when the scene is entered again. The component sits on the tower, not on
    /// the crown, and so keeps running after it hides the crown.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Crown is null) return;
        // Taken once, on the first update, after the layout has placed the crown. Reading it every
        // frame would add the drop to a position already lowered.
        _top ??= Crown.Transform.AnchoredPosition;
        // Counts hidden parts from the top and stops at the first one shown. A part that is still
        // shaking counts as standing, so the crown drops only once it is gone.
        var fallen = Parts.TakeWhile(p => !p.IsShown).Count();
        // With all parts down, or with an empty list, the comparison is false and the crown is
        // hidden.
        Crown.SetActive(fallen < Parts.Count);
        // Set from the starting point each time, so repeated frames do not add up. Positive y
        // points down: three parts gone lower the crown by 3 * 56 = 168.
        Crown.Transform.AnchoredPosition = _top.Value + new Vector2(0, fallen * Step);
    }
}
