namespace Marlivo.Game.Spinner;

/// <summary>
/// The wheel: a press of the turn button spins it five turns plus a random sector in the negative direction, over
/// four seconds on the smootherstep curve; the resting angle then selects an entry, whose id goes out through
/// <see cref="GameEvent"/>. A resting angle that no entry lists spins it again by itself.
/// </summary>
public sealed class SpinnerWheelManager : Component
{
    public const float SpinTime = WheelTurn.SpinTime;

    /// <summary>The wheel; its rotation is animated.</summary>
    public SceneObject? Circle;
    public Button? TurnButton;
    /// <summary>Raised with the drawn entry's id.</summary>
    public GameEvent<string>? GameEvent;
    /// <summary>Searched in order for the resting angle.</summary>
    public List<SpinnerEntity> SpinnerCategories = new();
    public SceneObject? Arrow;
    /// <summary>
    /// Picks the sector a spin lands on: an index below the count given, 0 for 30° up to 11 for 360°; the runtime's
    /// generator when not set.
    /// </summary>
    public Func<int, int>? DrawSector;

    private bool _isStarted;
    private float[] _sectorsAngles = [];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private bool _availaible;

    public bool IsStarted => _isStarted;
    public bool Available => _availaible;
    public float StartAngle => _startAngle;
    public float FinalAngle => _finalAngle;
    public float CurrentLerpRotationTime => _currentLerpRotationTime;

    /// <summary>A press would start a spin now (the keyboard asks before it presses).</summary>
    public bool CanTurn => _availaible && !_isStarted && TurnButton is { Enabled: true } b && b.CanPress;

    public void TurnWheel()
    {
        _currentLerpRotationTime = 0;
        // Starts from the previous resting angle.
        (_sectorsAngles, _finalAngle) = WheelTurn.Draw(DrawSector ?? (count => Runtime.Random.Range(0, count)));
        _isStarted = true;
    }

    /// <summary>The angle the wheel rests at (0 before its first spin).</summary>
    public float RestingAngle => _startAngle;

    /// <summary>Shows the wheel resting at <paramref name="angle"/>, as after a spin that ended there; it stays unavailable.</summary>
    public void RestAt(float angle)
    {
        _startAngle = angle;
        if (Circle is not null) Circle.Transform.Rotation = angle;
        if (TurnButton is not null) TurnButton.Enabled = false;
    }

    public void OnEnableSpinner()
    {
        _availaible = true;
        if (TurnButton is not null) TurnButton.Interactable = true;
    }

    public void ResetArrow()
    {
        if (Arrow is not null) Arrow.Transform.Rotation = 0;
    }

    protected override void OnUpdate()
    {
        if (!_availaible) return;
        if (_isStarted)
        {
            // Presses stop counting once a spin has begun, for the rest of the visit.
            if (TurnButton is not null) TurnButton.Enabled = false;
        }
        else
        {
            if (TurnButton is not null) TurnButton.Interactable = true;
            return;
        }

        // Wheel time: with less motion the same turn takes half the seconds.
        _currentLerpRotationTime += DeltaTime * Runtime.MotionSpeed;
        if (_currentLerpRotationTime > SpinTime)
        {
            _currentLerpRotationTime = SpinTime;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            GiveAwardByAngle();
        }

        var u = _currentLerpRotationTime * 0.25f;
        var s = u * u * u * (u * (6f * u - 15f) + 10f);
        if (Circle is not null) Circle.Transform.Rotation = Lerp(_startAngle, _finalAngle, s);
    }

    public void GiveAwardByAngle()
    {
        Log.Warning($"Spinner wheel angle {_startAngle}");
        var angle = (int)_startAngle;
        var entry = SpinnerCategories.FirstOrDefault(e => e.Angles.Contains(angle));
        if (entry is null)
        {
            TurnWheel();
            return;
        }
        CreateCategoryEvent(entry);
    }

    public void CreateCategoryEvent(SpinnerEntity entity)
    {
        Log.Warning("Spinner category:" + entity.Name);
        GameEvent?.Raise(entity.Id);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
