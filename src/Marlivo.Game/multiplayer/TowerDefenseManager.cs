namespace Marlivo.Core.MiniGames.TowerDefense.Core;

/// <summary>One part of a tower: knocked down once, with a shake, a burst of particles and a sound, then hidden.</summary>
public class TowerDefenseBuilder : Component
{
    public int Index;
    public float Height = 10;
    public ParticleEmitter? BuildParticle;
    public string BuildParticleSoundEffects = "";
    public float CallbackSeconds = 0.2f;
    /// <summary>How long a particle lives at most, added to the emitter's duration before the part goes.</summary>
    public const float ParticleStartLifetime = 1f;
    private bool _knocking;

    public int GetIndex() => Index;

    /// <summary>Still standing (shown).</summary>
    public bool IsShown => Object.ActiveSelf;

    public bool IsKnockingDown => _knocking;

    /// <summary>Already down when the screen opens: hidden at once, without the effect.</summary>
    public void Fallen()
    {
        _knocking = false;
        Object.SetActive(false);
    }

    public void DestroyBuild()
    {
        // One knock-down at a time: the comparison asks again every frame while this one runs.
        if (_knocking || !IsShown) return;
        _knocking = true;
        Transform.AnchoredPosition = new Vector2(0, -Height);
        Tween.CompleteAll(Object);
        Tween.ShakeScale(Transform, 0.5f, 0.2f, 10, 90f, true);
        var seconds = CallbackSeconds;
        if (BuildParticle is not null)
        {
            var anchor = Object.Children.Count > 0 ? Object.Children[0] : Object;
            BuildParticle.WorldPosition = anchor.Transform.WorldCenter;
            BuildParticle.Play();
            seconds = BuildParticle.Duration + ParticleStartLifetime;
        }
        // Without a particle the part still goes, after its own delay, so the tower can lose the next one.
        Callback(() =>
        {
            if (BuildParticleSoundEffects.Length > 0) SoundManager.Of(Runtime)?.PlaySound(BuildParticleSoundEffects, false);
            Object.SetActive(false);
        }, seconds);
    }

    /// <summary>Runs the action after the given seconds of game time (<see cref="CallbackSeconds"/> when none).</summary>
    public void Callback(Action action, float? seconds = null) => StartRoutine(After(action, seconds ?? CallbackSeconds));

    private static IEnumerator After(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

/// <summary>Compares the two players' trophies round by round every frame; the worse player in a round loses tower parts.</summary>
public class TowerDefenseManager : Component
{
    public List<TowerDefenseBuilder> PlayerOneTowerParts = new();
    public List<TowerDefenseBuilder> PlayerTwoTowerParts = new();

    private bool _restored;

    protected override void OnUpdate()
    {
        if (MultiplayerManager.Of(Runtime) is not { } manager) return;
        if (!_restored)
        {
            _restored = true;
            Restore(manager);
        }
        OnPlayerCheckWin(manager.PlayerOneTrophies, manager.PlayerTwoTrophies);
    }

    /// <summary>What earlier visits showed falling is down from the first frame; only newer losses animate.</summary>
    private void Restore(MultiplayerManager manager)
    {
        foreach (var part in PlayerOneTowerParts.Where(p => !p.IsDestroyed && p.GetIndex() <= manager.TowerRoundsShown[0])) part.Fallen();
        foreach (var part in PlayerTwoTowerParts.Where(p => !p.IsDestroyed && p.GetIndex() <= manager.TowerRoundsShown[1])) part.Fallen();
    }

    public void OnPlayerCheckWin(IReadOnlyList<TrophyType> playerOne, IReadOnlyList<TrophyType> playerTwo)
    {
        for (var position = 0; position < MultiplayerManager.MAX_TROPHY; position++) Check(playerOne, playerTwo, position);
    }

    public void Check(IReadOnlyList<TrophyType> playerOne, IReadOnlyList<TrophyType> playerTwo, int position)
    {
        if (position >= playerOne.Count || position >= playerTwo.Count) return;
        var one = playerOne[position];
        var two = playerTwo[position];
        if (one == TrophyType.None || two == TrophyType.None) return;
        if ((int)one > (int)two) KnockDown(PlayerTwoTowerParts, 1, position);
        else if ((int)two > (int)one) KnockDown(PlayerOneTowerParts, 0, position);
    }

    private void KnockDown(List<TowerDefenseBuilder> parts, int seat, int position)
    {
        if (SelectCandidate(parts, position) is not { } part) return;
        part.DestroyBuild();
        if (MultiplayerManager.Of(Runtime) is { } manager && manager.TowerRoundsShown[seat] < position) manager.TowerRoundsShown[seat] = position;
    }

    /// <summary>The first part, in list order, still shown and with an index at most <paramref name="position"/>.</summary>
    public static TowerDefenseBuilder? SelectCandidate(List<TowerDefenseBuilder> parts, int position)
        => parts.FirstOrDefault(p => !p.IsDestroyed && p.IsShown && p.GetIndex() <= position);
}
