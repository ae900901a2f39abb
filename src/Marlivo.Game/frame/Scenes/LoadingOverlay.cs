namespace Marlivo.App;

/// <summary>Builds the loading overlay of the start-up and login scenes and wires it to the load events.</summary>
public static class LoadingOverlay
{
    /// <summary>Adds a <see cref="LoadingModule"/> to <paramref name="screen"/> with its body ("Loading") under it.</summary>
    public static LoadingModule Add(Runtime runtime, SceneObject screen, string status)
    {
        var events = GameEvents.Of(runtime);
        var body = Ui.Node(screen, "Loading").At(Anchor.Bottom, new Vector2(0, -260), new Vector2(600, 300));
        // The ring over its back, the status under them.
        var column = Lineup.Column();
        var back = column.Add(Ui.Icon(body, "RingBack", "ui/ring", Palette.Surface), new Vector2(150, 150));
        var ring = Ui.Icon(body, "Ring", "ui/ring", Palette.Accent).Over(back.Transform, new Vector2(150, 150));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = RadialOrigin.Top;
        ring.FillAmount = 0;
        var label = column.Add(Ui.Label(body, "Status", status, FontSizes.Body, Palette.TextMuted), new Vector2(600, 80), gap: 40);

        var module = screen.AddComponent<LoadingModule>(m =>
        {
            m.Body = body;
            m.CountdownImage = ring;
            m.Status = label;
        });
        screen.AddComponent<GameEventListener>()
            .On(events.LoadStart, module.OnLoadingStart)
            .On(events.LoadEnd, module.OnLoadingEnd);
        return module;
    }

    /// <summary>The emblem and the game's name in the upper half.</summary>
    public static void Brand(SceneObject screen)
    {
        var column = Lineup.Column(420);
        column.Add(Ui.Icon(screen, "Emblem", "logo/emblem"), new Vector2(440, 440));
        column.Add(Ui.Label(screen, "Title", "Marlivo", 132, Palette.TextLight, FontWeight.Black), new Vector2(960, 170), gap: 40);
        column.Add(Ui.Label(screen, "Tagline", "Perguntas e respostas", FontSizes.Body, Palette.TextMuted), new Vector2(960, 70));
    }
}
