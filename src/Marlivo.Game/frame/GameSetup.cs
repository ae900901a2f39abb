namespace Marlivo;

/// <summary>What the executable installs into a fresh runtime, and the scene it opens on.</summary>
public static class GameSetup
{
    public const string FirstScene = SceneNames.Startup;

    public static readonly Color32 Background = Color32.FromHex("#1B1538");

    /// <summary>
    /// Numbers and dates follow the user's locale; a machine with no locale set (C/POSIX, as on CI)
    /// gets the game's own language instead of the invariant culture's "787.00".
    /// </summary>
    public static void UseBrazilianFormatsWithoutALocale()
    {
        if (!System.Globalization.CultureInfo.CurrentCulture.Equals(System.Globalization.CultureInfo.InvariantCulture)) return;
        try
        {
            var ptBr = System.Globalization.CultureInfo.GetCultureInfo("pt-BR");
            System.Globalization.CultureInfo.DefaultThreadCurrentCulture = ptBr;
            System.Globalization.CultureInfo.CurrentCulture = ptBr;
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            // No culture data on this machine: keep the invariant formats.
        }
    }

    /// <summary>
    /// Reads the start's content once, on any thread, into a store of its own that is then dropped: the JSON readers
    /// build their type descriptions once per process, so the first screens read their files without that cost. The
    /// executable runs it while its window opens.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        var resources = new ResourceStore(contentRoot);
        GameContent.Register(resources);
        foreach (var name in new[] { "GameConfiguration", "ChallangeSettings", "RoundSettings", "SqliteSettings", "ApplicationSettings", "AdsIapSettings", "GameBalances", "LeaderboardSettings" })
            resources.Load(name);
    }

    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        GameEvents.Register(runtime);
        GameContent.Register(resources);
        resources.Register(SoundPack.ResourceName, () => SoundPack.FromContent(resources));
        PopupTemplates.Register(resources);
        ProfilePopupTemplate.Register(runtime);

        runtime.RegisterScene(SceneNames.Startup, StartupScene.Build);
        runtime.RegisterScene(SceneNames.Login, LoginScene.Build);
        runtime.RegisterScene(SceneNames.Home, HomeScene.Build);
        GameplaySetup.Install(runtime);
        Marlivo.Game.UI.Spinner.SpinnerSetup.Install(runtime);
        Marlivo.Core.Ads.AdsSetup.Install(runtime);
        Marlivo.Game.UI.Multiplayer.MultiplayerSetup.Install(runtime);
        Marlivo.Game.UI.Themes.ThemesSetup.Install(runtime);
        Marlivo.Game.UI.Challenges.ChallengeSetup.Install(runtime);
        runtime.RegisterScene(SceneNames.Placeholder, BuildPlaceholder);
    }

    private static void BuildPlaceholder(Runtime runtime)
    {
        var canvas = Canvas.Create();
        var background = canvas.CreateChild("Background");
        background.Transform.Stretch();
        background.AddComponent<Picture>(p => { p.Color = Background; p.RaycastTarget = false; });

        var title = canvas.CreateChild("Title");
        title.Transform.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(960, 200));
        title.AddComponent<Label>(l =>
        {
            l.Text = "Marlivo";
            l.FontSize = 170;
            l.Weight = FontWeight.Black;
            l.Color = Color32.White;
        });

        var sample = canvas.CreateChild("Sample");
        sample.Transform.Place(new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(960, 90));
        sample.AddComponent<Label>(l =>
        {
            l.Text = "Olá! Ação, coração, você";
            l.FontSize = 60;
            l.Color = Color32.FromHex("#FFD54A");
        });

        var wheelTexture = runtime.Resources.LoadTexture("wheel/wheel");
        var wheel = canvas.CreateChild("Wheel");
        wheel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(820, 820));
        if (wheelTexture is not null)
            wheel.AddComponent<Picture>(p => { p.Sprite = wheelTexture; p.PreserveAspect = true; p.RaycastTarget = false; });
        else
            AddPieces(wheel);
        wheel.AddComponent<Spin>(s => s.DegreesPerSecond = 24);

        if (runtime.Resources.LoadTexture("wheel/pointer") is { } pointerTexture)
        {
            var pointer = canvas.CreateChild("Pointer");
            pointer.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220 - 410 - 30), new Vector2(140, 170));
            pointer.AddComponent<Picture>(p => { p.Sprite = pointerTexture; p.PreserveAspect = true; p.RaycastTarget = false; });
        }

        runtime.AddRoot(canvas);
    }

    // Without the wheel picture: six coloured slices cut out of a white disc made at run time.
    private static void AddPieces(SceneObject wheel)
    {
        var disc = Disc(256);
        string[] colours = ["#E84855", "#F9A03F", "#FFD54A", "#3BB273", "#2E86DE", "#8E5CD9"];
        for (var i = 0; i < colours.Length; i++)
        {
            var piece = wheel.CreateChild($"Piece{i}");
            piece.Transform.Stretch();
            piece.Transform.Rotation = i * 60;
            var colour = Color32.FromHex(colours[i]);
            Ui.WheelSlice(piece, disc, colour, 1f / 6f);
        }
    }

    private static Texture Disc(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var a = Math.Clamp(r - d, 0f, 1f);
            var i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(a * 255);
        }
        return Texture.FromPixels("placeholder-disc", size, size, rgba);
    }

    /// <summary>Turns its object at a steady speed.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * DeltaTime) % 360f;
    }

    // Feedback sequences play through the same switches as every other sound and haptic.
    internal sealed class SwitchedFeedback : IFeedbackOutput
    {
        public void PlaySound(Runtime runtime, string clip, float volume)
        {
            if (SoundManager.SoundOn(runtime.Settings)) SoundManager.Of(runtime)?.PlaySound(clip);
        }

        public void PlayHaptic(Runtime runtime, HapticKind kind)
        {
            if (SoundManager.SoundOn(runtime.Settings)) runtime.Haptics.Play(kind);
        }
    }
}
