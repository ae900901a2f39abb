/*
 * Builds the category popup and the chooser in a headless host and checks how they answer a drawn
 * category id. Popup and Chooser wire the components to the entities below, hide their content,
 * add the root and run one frame before handing them over. A chosen category is raised on the
 * shared event, which a listener set up in the constructor copies into a list for the tests to
 * compare. The host is new for each test case, so settings and resources do not carry over.
 */
using Marlivo.Game.Spinner;
using Marlivo.Engine.Drawing;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>The category popup and the chooser answering drawn ids.</summary>
public sealed class CategoryDrawTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _selected = new();
    private readonly GameEvent<string> _onSelected = new("Selected");
    private readonly SpinnerEntity _historia = Entity("historia", "#E5A33B");
    private readonly SpinnerEntity _musica = Entity("musica", "#E0478F");
    private readonly SpinnerEntity _coroa = Entity("coroa", "#FFC531", special: true);
    /// <summary>
    /// Known to the chooser only as an id that opens it: it is not among the entities that may get
    /// buttons, nor in the popup's categories.
    /// </summary>
    private readonly SpinnerEntity _bonus = Entity("bonus", "#7B61FF");

    public CategoryDrawTests()
    {
        // The order differs from the entity lists, so button order can be told apart, and
        // "semicone" matches no entity. "coroa" is the reverse case, an entity that is not
        // configured.
        var config = new GameConfiguration
        {
            Categories = [new() { Id = "musica", Name = "Música" }, new() { Id = "semicone", Name = "Sem ícone" }, new() { Id = "historia", Name = "História" }],
        };
        _host.Runtime.Resources.Register("GameConfiguration", () => config);
        // Sits on a root of its own, so hiding the popup or the chooser does not touch it.
        var listener = _host.Runtime.CreateRoot("Listener").AddComponent<GameEventListener>();
        listener.On(_onSelected, _selected.Add);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Special entities get a different background, which lets a test tell from the sprite's name
    /// which kind was shown.
    /// </summary>
    private static SpinnerEntity Entity(string id, string colour, bool special = false) => new()
    {
        Id = id,
        Name = id,
        ImageName = "categories/" + (id == "bonus" ? "any" : id),
        BtnImageName = "ui/button",
        BackgroundImageName = special ? "ui/panel_shadow" : "headers/historia",
        ColorRepresentation = Color32.FromHex(colour),
        IsSpecialCategory = special,
    };

    private SpinnerPopupCategoryComponent Popup()
    {
        var root = Canvas.Create();
        var container = root.CreateChild("Container");
        var popup = root.AddComponent<SpinnerPopupCategoryComponent>(p =>
        {
            p.Categories = [_historia, _musica, _coroa];
            // Also listed in Categories: a skipped id is found and becomes the current preference,
            // yet the popup stays hidden.
            p.SkipCategories = [_coroa];
            p.Background = container.CreateChild("Background").AddComponent<Picture>();
            p.IconBackground = container.CreateChild("Icon").AddComponent<Picture>();
            p.BtnBackground = container.CreateChild("Play").AddComponent<Picture>();
            p.PopupContainer = container;
            p.OnCategorySelected = _onSelected;
        });
        // Only the container is switched off. The component sits on the root, which stays active,
        // and the container is hidden before the first frame, so IsShown starts out false.
        container.SetActive(false);
        _host.Runtime.AddRoot(root);
        _host.RunFrame();
        return popup;
    }

    private SnipperRandomCategoryComponent Chooser()
    {
        var root = Canvas.Create();
        var body = root.CreateChild("Body");
        var container = body.CreateChild("Container");
        container.AddComponent<Picture>();
        var chooser = root.AddComponent<SnipperRandomCategoryComponent>(c =>
        {
            c.CategoryContainer = container;
            // The tests reach into each button for its Picture, its Button and a child named
            // "Icon", so the template must keep these.
            c.CategoryButtonTemplate = new ObjectTemplate("Button", () =>
            {
                var button = new SceneObject("Button");
                button.AddComponent<Picture>();
                button.AddComponent<Button>();
                button.CreateChild("Icon").AddComponent<Picture>();
                return button;
            });
            c.SpinnerEntities = [_historia, _musica, _coroa];
            // Decides which ids open the chooser, apart from SpinnerEntities, which supplies the
            // buttons. "historia" is only in the latter, so drawing it leaves the chooser closed.
            c.OpenWhenCategoryIs = [_coroa, _bonus];
            c.Body = body;
            c.OnCategorySelected = _onSelected;
        });
        body.SetActive(false);
        _host.Runtime.AddRoot(root);
        _host.RunFrame();
        return chooser;
    }

    [Fact]
    public void AnOrdinaryCategory_IsPresentedWithItsPictures_AndPlayRaisesItsId()
    {
        var popup = Popup();
        Assert.Null(popup.CurrentPreference);

        popup.ChangePopupUI("musica");

        Assert.True(popup.IsShown);
        Assert.Same(_musica, popup.CurrentPreference);
        Assert.Equal("categories/musica", popup.IconBackground!.Sprite!.Name);
        Assert.Equal("headers/historia", popup.Background!.Sprite!.Name);
        Assert.Equal("ui/button", popup.BtnBackground!.Sprite!.Name);
        popup.BtnPlay();
        Assert.Equal(["musica"], _selected);
    }

    [Theory]
    [InlineData("coroa", "coroa")] // known, but skipped
    [InlineData("desconhecida", null)]
    [InlineData("Musica", null)] // ordinal comparison
    public void SkippedAndUnknownIds_LeaveThePopupHidden(string id, string? preference)
    {
        var popup = Popup();
        popup.ChangePopupUI(id);

        Assert.False(popup.IsShown);
        Assert.Equal(preference, popup.CurrentPreference?.Id);
        // No sprite was set before, so null shows that the refused id did not touch the pictures,
        // even for "coroa", whose preference is recorded.
        Assert.Null(popup.IconBackground!.Sprite);
    }

    [Theory]
    [InlineData("coroa", true, "coroa", "ui/panel_shadow")]       // special: opens and marks a trophy-category game
    [InlineData("bonus", true, "anterior", "headers/historia")]   // opens, not special: the cookie stays
    [InlineData("historia", false, "", null)]                     // not a chooser id: hidden, cookie cleared
    public void TheChooser_OpensForItsIds_AndSetsTheTrophyCategoryOfSpecialOnes(string id, bool opens, string cookie, string? background)
    {
        var chooser = Chooser();
        // A known earlier value makes the three outcomes distinct: replaced by "coroa", kept as
        // "anterior", or cleared to "".
        ApplicationCookieService.Set(_host.Runtime.Settings, ApplicationCookieType.TrophyCategory, "anterior");

        chooser.OpenByCategory(id);

        Assert.Equal(opens, chooser.IsShown);
        // The fallback "?" would show up if the cookie were missing, so an expected "" means that
        // an empty value was stored.
        Assert.Equal(cookie, ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.TrophyCategory, "?"));
        Assert.Equal(background, chooser.CategoryContainer!.GetComponent<Picture>()!.Sprite?.Name);
    }

    [Fact]
    public void TheChooser_HasAButtonPerConfiguredCategoryWithAnEntry_InConfigurationOrder()
    {
        var chooser = Chooser();
        var buttons = chooser.CategoryContainer!.Children;

        // From musica, semicone, historia the middle one drops out for want of an entity, and the
        // rest keep the configuration's order.
        Assert.Equal(["musica", "historia"], buttons.Select(b => b.Name));
        Assert.Equal(_musica.ColorRepresentation, buttons[0].GetComponent<Picture>()!.Color);
        Assert.Equal("categories/musica", buttons[0].Find("Icon")!.GetComponent<Picture>()!.Sprite!.Name);

        // The body starts inactive, so the chooser is opened and given a frame before a button is
        // pressed.
        chooser.Open();
        _host.RunFrame();
        buttons[1].GetComponent<Button>()!.PressByKey();
        Assert.Equal(["historia"], _selected);
        // The press goes through the button's category click, which sends only the id.
        Assert.Equal("historia", buttons[1].GetComponent<Assets.Marlivo.Core.CategoryClick>()!.Category!.Id);
    }

    [Fact]
    public void WithoutAGameConfiguration_TheChooserStaysEmpty()
    {
        // Replaces the constructor's registration and must come before Chooser(), whose first
        // frame has run by the time it returns.
        _host.Runtime.Resources.Register("GameConfiguration", () => null);
        Assert.Empty(Chooser().CategoryContainer!.Children);
    }
}
