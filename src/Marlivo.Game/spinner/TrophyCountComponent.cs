namespace Marlivo.Game.Spinner;

/// <summary>
/// The four trophy slots of the current round: earlier trophies are shown at once, the newest is revealed half a second
/// later with its slot's animation and the effect (unless the game has finished by then).
/// </summary>
public sealed class TrophyCountComponent : Component
{
    public const float RevealDelay = 0.5f;

    public Texture? Default, Gold, Silver, Bronze;
    /// <summary>Slot objects, each with a picture and a tween animation.</summary>
    public SceneObject? TrophyOne, TrophyTwo, TrophyThree, TrophyFour;
    public bool ShowOnlyMatchTrophey;
    public ModuleType ModuleType;
    /// <summary>Created beside a slot whose trophy is new.</summary>
    public ObjectTemplate? EffectTemplate;
    /// <summary>Not raised by this component.</summary>
    public GameEvent? OnAnimationDone;
    private RoundService? _roundService;
    private bool disable;

    public bool Disabled => disable;

    protected override void OnCreate() => _roundService = RoundService.Start(Runtime.Data(), ModuleType);

    protected override void OnStart() => OnTropheuChange();

    public void OnTropheuChange()
    {
        var trophies = _roundService!.GetShownRoundTrophies();
        if (trophies.Count == 0) return;
        var last = trophies[^1];
        SceneObject?[] slots = [TrophyOne, TrophyTwo, TrophyThree, TrophyFour];
        for (var k = 0; k < slots.Length && k < trophies.Count; k++)
        {
            if (slots[k] is not { } slot) continue;
            var trophy = trophies[k];
            if (trophy.Id == last.Id) StartRoutine(RevealNewest(slot, trophy.TrophyType));
            else SetPicture(slot, trophy.TrophyType);
        }
    }

    public void OnGameFinish() => disable = true;

    private IEnumerator RevealNewest(SceneObject slot, TrophyType type)
    {
        yield return Wait.Seconds(RevealDelay);
        if (disable) yield break;
        slot.GetComponent<TweenAnimation>()?.Restart();
        SetPicture(slot, type);
        if (EffectTemplate is not null && slot.Parent is not null)
            TrophyEffects.AddBehind(SceneObject.Instantiate(EffectTemplate, null), slot);
    }

    private void SetPicture(SceneObject slot, TrophyType type)
    {
        if (slot.GetComponent<Picture>() is { } picture) picture.Sprite = TrophyPictures.For(type, Bronze, Silver, Gold, Default);
    }
}

/// <summary>Placing an effect instance where a slot is drawn.</summary>
internal static class TrophyEffects
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// As the sibling just behind the slot (so the trophy stays on top of its glow), centred on it, unrotated, keeping
    /// the effect's own size. The slot must have a parent.
    /// </summary>
    public static void AddBehind(SceneObject effect, SceneObject slot)
    {
        PlaceAt(effect, slot.Transform.Rect.Center);
        slot.Parent!.AddChild(effect);
        effect.SetSiblingIndex(slot.SiblingIndex);
    }

    /// <summary>At the top of the slot's canvas, centred on where the slot is drawn, unrotated.</summary>
    public static void AddAtTop(SceneObject effect, SceneObject slot)
    {
        var root = slot;
        while (root.Parent is not null) root = root.Parent;
        PlaceAt(effect, slot.Transform.WorldCenter);
        root.AddChild(effect);
    }

    private static void PlaceAt(SceneObject effect, Vector2 position)
    {
        var t = effect.Transform;
        t.Place(Vector2.Zero, position, t.SizeDelta);
        t.Pivot = Centre;
        t.Rotation = 0;
    }
}
