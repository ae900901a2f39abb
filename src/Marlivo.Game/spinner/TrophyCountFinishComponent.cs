/*
 * Reads the match's round trophies at start, and again on each OnTropheuChange call, then hands
 * the list to a single coroutine. ShowSlots fixes the order and passes each slot its trophy or
 * null, while ShowSlot waits, animates and fills one slot. The event comes about one second after
 * the coroutine starts, once both waits have passed.
 */
namespace Marlivo.Game.Spinner;

/// <summary>The two round slots of the match, shown one after the other; <see cref="OnAnimationDone"/> follows the second.</summary>
public sealed class TrophyCountFinishComponent : Component
{
    public const float SlotDelay = 0.5f;

    public Texture? Default, Gold, Silver, Bronze;
    public SceneObject? TrophyOne, TrophyTwo;
    public ModuleType ModuleType;
    public ObjectTemplate? EffectTemplate;
    public GameEvent? OnAnimationDone;
    private RoundService? _roundService;

    protected override void OnCreate() => _roundService = RoundService.Start(Runtime.Data(), ModuleType);

    protected override void OnStart() => OnTropheuChange();

    public void OnTropheuChange()
    {
        var trophies = _roundService!.GetAllMatchTrophies();
        // With no trophies the coroutine does not start, so OnAnimationDone is not raised.
        if (trophies.Count == 0) return;
        StartRoutine(ShowSlots(trophies));
    }

    private IEnumerator ShowSlots(List<RoundTrophy> trophies)
    {
        yield return ShowSlot(TrophyOne, trophies[0]);
        yield return ShowSlot(TrophyTwo, trophies.Count > 1 ? trophies[1] : null);
        OnAnimationDone?.Raise();
    }

    private IEnumerator ShowSlot(SceneObject? slot, RoundTrophy? trophy)
    {
        yield return Wait.Seconds(SlotDelay);
        if (slot is null) yield break;
        slot.GetComponent<TweenAnimation>()?.Restart();
        // A null trophy, as for slot two when the list holds one entry, still gets the wait and
        // the animation but keeps its picture and gets no effect.
        if (trophy is null) yield break;
        if (slot.GetComponent<Picture>() is { } picture)
            picture.Sprite = TrophyPictures.For(trophy.TrophyType, Bronze, Silver, Gold, Default);
        if (EffectTemplate is not null) TrophyEffects.AddAtTop(SceneObject.Instantiate(EffectTemplate, null), slot);
    }
}
