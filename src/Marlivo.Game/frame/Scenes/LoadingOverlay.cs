namespace Marlivo.App;

/// <summary>Builds the loading overlay of the start-up and login scenes and wires it to the load events.</summary>
public static class LoadingOverlay
{
    /// <summary>Adds a <see cref="LoadingModule"/> to <paramref name="screen"/> with its body ("Loading") under it.</summary>
    public static LoadingModule Add(Runtime runtime, SceneObject screen, string status)
    {
        var body = Ui.Node(screen, "Loading").At(Anchor.Bottom, new Vector2(0, -260), new Vector2(600, 300));
        Ui.Icon(body, "RingBack", "ui/ring", Palette.Surface).At(Anchor.Top, Vector2.Zero, new Vector2(150, 150));
        var ring = Ui.Icon(body, "Ring", "ui/ring", Palette.Accent).At(Anchor.Top, Vector2.Zero, new Vector2(150, 150));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = RadialOrigin.Top;
        ring.FillAmount = 0;
        var label = Ui.Label(body, "Status", status, FontSizes.Body, Palette.TextMuted).At(Anchor.Top, new Vector2(0, 190), new Vector2(600, 80));

        var module = screen.AddComponent<LoadingModule>(m =>
        {
            m.Body = body;
            m.CountdownImage = ring;
            m.Status = label;
        });
        screen.AddComponent<GameEventListener>()
            .On(GameEvent.Get(runtime, GameEvents.LoadStart), module.OnLoadingStart)
            .On(GameEvent.Get(runtime, GameEvents.LoadEnd), module.OnLoadingEnd);
        return module;
    }

    /// <summary>The emblem and the game's name in the upper half.</summary>
    public static void Brand(SceneObject screen)
    {
        Ui.Icon(screen, "Emblem", "logo/emblem").At(Anchor.Top, new Vector2(0, 420), new Vector2(440, 440));
        Ui.Label(screen, "Title", "Marlivo", 132, Palette.TextLight, FontWeight.Black).At(Anchor.Top, new Vector2(0, 900), new Vector2(960, 170));
        Ui.Label(screen, "Tagline", "Perguntas e respostas", FontSizes.Body, Palette.TextMuted).At(Anchor.Top, new Vector2(0, 1070), new Vector2(960, 70));
    }
}
