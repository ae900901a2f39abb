/*
 * Lays out the challenge list screen in code and connects it to ChallengeModule, which loads the
 * catalogue and fills the list from the templates made by Item. A press on a play button raises
 * OnChallengeSelected, and the listener passes the choice to CreateGame, which stores it in
 * cookies and opens the game. The load events switch the loading text, while EmptyListHint watches
 * the module's state. The finished tree goes to the runtime last, after the listeners are bound.
 */
namespace Marlivo.Game.Challenges;

/// <summary>
/// The challenge of the day: the header with the way back, the weekday and the countdown to the deadline, and the
/// list of today's challenges, each with its reward and its play button (or the done mark).
/// </summary>
public static class ChallengeScene
{
    public const string Title = "Desafio do dia";
    public const string EmptyText = "Nenhum desafio para hoje.\nVolte amanhã!";
    public const string LoadingText = "Carregando desafios…";
    /// <summary>
    /// Indexed by the DayOfWeek number, so the order must start at Sunday = 0; Wednesday is 3 and
    /// gives "Quarta-feira".
    /// </summary>
    public static readonly string[] DayNames = ["Domingo", "Segunda-feira", "Terça-feira", "Quarta-feira", "Quinta-feira", "Sexta-feira", "Sábado"];

    public static void Build(Runtime rt)
    {
        var root = Ui.Canvas(SceneNames.Challenge, out var screenObj);
        var header = Ui.Header(screenObj, Title, withBack: true);

        // The day and its countdown
        // Under the header: the day's banner, then the list.
        var column = Lineup.Column(220);
        var banner = column.Add(Ui.Panel(screenObj, "Banner", Palette.Surface), new Vector2(960, 220));
        banner.RaycastTarget = false;
        Ui.Icon(banner.Object, "Icon", "icons/calendar").At(Anchor.Left, new Vector2(36, 0), new Vector2(130, 130));
        var dayLines = Lineup.Column(34, anchor: Anchor.TopLeft);
        dayLines.Add(Ui.Label(banner.Object, "Day", DayNames[(int)rt.Time.LocalNow().DayOfWeek], FontSizes.Heading, Palette.TextLight, FontWeight.Black, TextAlign.Left),
            new Vector2(420, 76), across: 196);
        dayLines.Add(Ui.Label(banner.Object, "Hint", "Acerte todas e ganhe o prêmio!", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left),
            new Vector2(440, 56), gap: 12, across: 196);
        var clock = Ui.Panel(banner.Object, "Countdown", Palette.Navy).At(Anchor.Right, new Vector2(-30, 0), new Vector2(270, 160));
        clock.RaycastTarget = false;
        var clockLines = Lineup.Column(18, spacing: 4);
        clockLines.Add(Ui.Label(clock.Object, "Caption", "Termina em", FontSizes.Small, Palette.TextMuted, FontWeight.Bold), new Vector2(250, 44));
        // Empty until the module writes to it: first the set's deadline, then on each update the
        // time left. With a deadline of 20:00:00, 18:30:15 shows 01:29:45. Once the deadline has
        // passed the module stops writing, so the last text remains.
        var timer = clockLines.Add(Ui.Label(clock.Object, "Timer", "", 56, Palette.Accent, FontWeight.Black), new Vector2(250, 74));

        // The list
        var frame = column.Add(Ui.Node(screenObj, "List"), new Vector2(1000, 1420), gap: 30);
        var content = Ui.ScrollingList(frame, spacing: 28, margin: 0, padding: new Padding(20, 10, 20, 30));
        // Shares its place with the empty hint below. The module raises its load-end event before
        // it sets Loaded, so this text is switched off before the hint can appear.
        var loading = Ui.Label(frame, "Loading", LoadingText, FontSizes.Body, Palette.TextMuted).At(Anchor.Top, new Vector2(0, 200), new Vector2(900, 80));
        loading.Object.SetActive(false);
        var empty = Ui.Label(frame, "Empty", EmptyText, FontSizes.Body, Palette.TextMuted, FontWeight.Bold).At(Anchor.Top, new Vector2(0, 200), new Vector2(900, 160));
        empty.Object.SetActive(false);

        // Components
        var events = GameEvents.Of(rt);
        // The module raises the same event objects that the listener below is bound to; replacing
        // one on a single side would cut the connection.
        var module = screenObj.AddComponent<ChallengeModule>(m =>
        {
            m.Container = content;
            m.Timer = timer;
            m.OnLoadStart = events.ChallengeLoadStart;
            m.OnloadEnd = events.ChallengeLoadEnd;
            m.ItemEvent = events.OnChallengeSelected;
            // A reward kind absent from RewardLooks.All gets no template, and the module then logs
            // an error and leaves its challenges out of the list. Each pass has its own look
            // variable, so the delayed Item call still builds the right kind.
            foreach (var look in RewardLooks.All)
                m.ItemTemplates.Add(new ChallengeItemTemplate(look.Type, new ObjectTemplate("ChallengeItem" + look.Type, () => Item(look, events.OnChallengeSelected))));
        });
        var startFeedback = screenObj.AddComponent<FeedbackSequence>(f => f.Add(new SoundFeedback { ClipName = "Whoosh" }));
        screenObj.AddComponent<ChallangeScreen>(s =>
        {
            s.Canvas = root;
            s.StartFeedback = startFeedback;
            s.BackButton = Ui.BackButton(header);
        });

        // Wiring
        Ui.BackButton(header).OnClick.AddListener(() => rt.LoadScene(SceneNames.Home));
        var listener = screenObj.AddComponent<GameEventListener>();
        // The items share one event, so this single binding serves the whole list; the challenge
        // travels in the event's argument.
        listener.On(events.OnChallengeSelected, module.CreateGame);
        listener.On(events.ChallengeLoadStart, () => loading.Object.SetActive(true));
        listener.On(events.ChallengeLoadEnd, () => loading.Object.SetActive(false));
        screenObj.AddComponent<EmptyListHint>(h =>
        {
            h.Module = module;
            h.Hint = empty.Object;
        });

        rt.AddRoot(root);
    }

    /// <summary>One list entry for a kind of reward: the reward on the left, the challenge in the middle, play or done on the right.</summary>
    private static SceneObject Item((ChallengeReward Type, string Icon, Color32 Colour, string Caption) look, GameEvent<ChallangeOfDaySettings> itemEvent)
    {
        // Count, amount and category start empty because a template knows only its reward kind;
        // the module's AddItem fills them for each challenge after building the card.
        var card = Ui.ListRow("Challenge", new Vector2(960, 250), Palette.Panel, shadow: true).Object;
        var disc = Ui.Icon(card, "RewardDisc", "ui/circle", look.Colour.WithAlpha((byte)60)).At(Anchor.Left, new Vector2(30, -22), new Vector2(150, 150));
        Ui.Icon(disc.Object, "Icon", look.Icon).Fill(22, 22, 22, 22);
        var amount = Ui.Label(card, "RewardAmount", "", 44, Palette.Darker(look.Colour, 0.2f), FontWeight.Black)
            .At(Anchor.BottomLeft, new Vector2(15, -16), new Vector2(180, 56));

        var lines = Lineup.Column(40, anchor: Anchor.TopLeft);
        var count = lines.Add(Ui.Label(card, "QuestionCount", "", 56, Palette.TextDark, FontWeight.Black, TextAlign.Left), new Vector2(440, 70), across: 220);
        var category = lines.Add(Ui.Label(card, "Category", "", FontSizes.Body, Palette.Primary, FontWeight.Bold, TextAlign.Left),
            new Vector2(440, 56), gap: 2, across: 220);
        lines.Add(Ui.Label(card, "RewardCaption", "Prêmio: " + look.Caption, FontSizes.Small, Palette.Darker(Palette.TextMuted, 0.35f), FontWeight.Bold, TextAlign.Left),
            new Vector2(440, 46), gap: 4, across: 220);

        var play = Ui.Button(card, "PlayButton", "Jogar", Palette.Right, FontSizes.Body, "icons/play").At(Anchor.Right, new Vector2(-30, 0), new Vector2(250, 120));
        // Occupies the same spot as the play button, so only one of the two may be active. AddItem
        // sees to that by comparing the stored done count with the question count: for 10
        // questions, a stored 10 shows this mark, and the default 0 shows the button.
        var done = Ui.Node(card, "Done").At(Anchor.Right, new Vector2(-30, 0), new Vector2(250, 120));
        done.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/button";
            p.Color = Palette.Right.WithAlpha((byte)40);
            p.CornerRadius = Ui.CornerRadius;
            p.RaycastTarget = false;
        });
        Ui.Icon(done, "Tick", "icons/tick").At(Anchor.Left, new Vector2(20, 0), new Vector2(80, 80));
        Ui.Label(done, "Label", "Feito!", FontSizes.Body, Palette.Darker(Palette.Right, 0.25f), FontWeight.Black, TextAlign.Left).Fill(110, 20, 10, 24);
        done.SetActive(false);

        // Must sit on the card that is returned: AddItem looks for ChallengeItem on the built
        // object and throws when it finds none.
        var item = card.AddComponent<ChallengeItem>(i =>
        {
            i.ChallengeType = look.Type;
            i.QuestionCount = count;
            i.RewardAmout = amount;
            i.CategoryText = category;
            i.GameEvent = itemEvent;
            i.ActionButton = play;
            i.ActionCheckedButton = done;
        });
        // The item has no challenge yet, and CreateEvent ignores presses until AddItem has
        // assigned one.
        play.OnClick.AddListener(item.CreateEvent);
        return card;
    }

    /// <summary>Shows its hint while a loaded list has no challenge.</summary>
    private sealed class EmptyListHint : Component
    {
        public ChallengeModule? Module;
        public SceneObject? Hint;

        /// <summary>
        /// Checked on each update because the module raises no event when an item is added; a later
        /// catalogue answer that brings items hides the hint again.
        /// </summary>
        protected override void OnUpdate()
        {
            // Loaded separates "no answer yet" from "answered with nothing", so the hint does not
            // show during loading. Challenges skipped for want of a template do not count as
            // items.
            var show = Module is { Loaded: true, Items.Count: 0 };
            // Touches the object only when its state has to change, not on every update.
            if (Hint is not null && Hint.ActiveSelf != show) Hint.SetActive(show);
        }
    }
}
