/*
 * Checks a prize wheel's timing, resting angle, prize lookup and button lock by driving it frame
 * by frame. Wheel builds the scene, enables the wheel and runs one frame; LandOn then fixes the
 * sector, a press or TurnWheel starts the spin, and RunSpin advances the clock until it stops.
 * LandOn has to come before the spin it should affect. Drawn names reach _drawn through a
 * GameEvent, and that list is shared by all wheels a test builds.
 */
using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>The wheel on a bare headless engine: frame steps are set per test, the sector is chosen through the wheel.</summary>
public sealed class WheelTests : IDisposable
{
    /// <summary>
    /// Resting angles are zero or negative, one per 30° sector. The 360° sector appears as 0
    /// because a full turn leaves no remainder, so there is no -360 here.
    /// </summary>
    private static readonly int[] RestingAngles = [0, -30, -60, -90, -120, -150, -180, -210, -240, -270, -300, -330];
    private readonly HeadlessHost _host = new();
    private readonly List<string> _drawn = new();

    public void Dispose() => _host.Dispose();

    private static SpinnerEntity Entry(string id, params int[] angles) => new() { Id = id, Name = id, Angles = angles.ToList() };

    private SpinnerWheelManager Wheel(params SpinnerEntity[] entries)
    {
        var root = Canvas.Create();
        var circle = root.CreateChild("Circle");
        var buttonObj = root.CreateChild("TurnButton");
        // Starts off so that OnEnableSpinner has to switch it on; the last test shows that without
        // that call it stays off.
        var button = buttonObj.AddComponent<Button>(b => b.Interactable = false);
        var drawn = new GameEvent<string>("Drawn");
        var wheel = root.AddComponent<SpinnerWheelManager>(w =>
        {
            w.Circle = circle;
            w.TurnButton = button;
            w.GameEvent = drawn;
            w.SpinnerCategories = entries.ToList();
        });
        button.OnClick.AddListener(wheel.TurnWheel);
        root.AddComponent<GameEventListener>().On(drawn, _drawn.Add);
        _host.Runtime.AddRoot(root);
        wheel.OnEnableSpinner();
        _host.RunFrame();
        return wheel;
    }

    private static float Rotation(SpinnerWheelManager wheel) => wheel.Circle!.Transform.Rotation;

    /// <summary>Every later spin of <paramref name="wheel"/> lands on sector <paramref name="index"/> (0 = 30°, 11 = 360°).</summary>
    internal static void LandOn(SpinnerWheelManager wheel, int index) => wheel.DrawSector = _ => index;

    /// <summary>
    /// Overwrites the clock step and leaves it at 0.5, so a fresh spin ends on its ninth frame (4.5
    /// s). It waits for IsStarted to drop, so it suits only wheels where the sector matches an
    /// entry; without a match the wheel starts again.
    /// </summary>
    private void RunSpin(SpinnerWheelManager wheel)
    {
        _host.Clock.Step = 0.5f;
        _host.RunUntil(() => !wheel.IsStarted, 20, "the spin to end");
    }

    [Fact]
    public void TheFirstSpinStartsAtZero_AndTheNextFromTheRestingAngle()
    {
        var wheel = Wheel(Entry("todas", RestingAngles));
        LandOn(wheel, 2); // 90°
        wheel.TurnButton!.PressByKey();
        // A zero step draws a frame without advancing the spin, which exposes the angle it starts
        // from.
        _host.Clock.Step = 0;
        _host.RunFrame();
        Assert.Equal(0f, Rotation(wheel));

        RunSpin(wheel);
        // Five full turns plus the sector: -(1800 + 90) = -1890, which rests at -90. The second
        // spin ends at -(1800 + 30) = -1830, so the end angle does not add the -90 it started
        // from.
        Assert.Equal(-1890f, Rotation(wheel));
        Assert.Equal(-90f, wheel.StartAngle);

        // A second spin (the button is spent, so straight through the operation) starts where the first one rested.
        LandOn(wheel, 0);
        wheel.TurnWheel();
        _host.Clock.Step = 0;
        _host.RunFrame();
        Assert.Equal(-90f, Rotation(wheel));
        RunSpin(wheel);
        Assert.Equal(-1830f, Rotation(wheel));
        Assert.Equal(-30f, wheel.StartAngle);
    }

    [Fact]
    public void The360Sector_EndsAtMinus2160_RestsAtMinusZero_AndIsLookedUpAsZero()
    {
        // Both entries hold 0, so the expected "zero" also shows that the earlier entry in the
        // list wins.
        var wheel = Wheel(Entry("zero", 0), Entry("resto", RestingAngles));
        LandOn(wheel, 11);
        wheel.TurnButton!.PressByKey();
        RunSpin(wheel);

        Assert.Equal(-2160f, Rotation(wheel));
        Assert.Equal(0f, wheel.StartAngle);
        // Needed beside the equality above, since 0 and -0 compare equal. Dividing -2160 by 360
        // leaves a remainder that keeps the minus sign.
        Assert.True(float.IsNegative(wheel.StartAngle));
        Assert.Equal(["zero"], _drawn);
    }

    [Fact]
    public void AnEntryWithOnlyPositiveAngles_IsNeverDrawn_AndWithoutAMatchTheWheelSpinsAgainByItself()
    {
        // The positive entry comes first, so it would win if signs were ignored. The wheel rests
        // at -30, never at 30, and the full list takes all twelve sectors.
        var wheel = Wheel(Entry("positivo", 30, 60, 90, 360), Entry("todas", RestingAngles));
        for (var i = 0; i < 12; i++)
        {
            LandOn(wheel, i);
            wheel.TurnWheel();
            RunSpin(wheel);
        }
        Assert.Equal(Enumerable.Repeat("todas", 12), _drawn);

        var lonely = Wheel(Entry("positivo", 30, 60, 90, 360));
        lonely.TurnWheel();
        _host.Clock.Step = 0.5f;
        // Eight frames reach exactly 4 s, which does not end the spin; the ninth does, finds no
        // entry and restarts with the time at zero. The count stays at 12 from the first wheel.
        _host.RunFrames(9); // 4.5 s: past the end of the first spin
        Assert.True(lonely.IsStarted);
        Assert.Equal(0.0f, lonely.CurrentLerpRotationTime);
        Assert.Equal(12, _drawn.Count);
    }

    /// <summary>
    /// The limit is exclusive: 2 + 2 = 4 s still spins, while 3.5 + 0.6 s ends it. The overshoot
    /// must not carry the circle beyond FinalAngle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, false)]
    [InlineData(new[] { 2f, 2f }, false)]
    [InlineData(new[] { 3.5f, 0.6f }, true)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0.01f }, true)]
    public void OnlyAFramePastFourSeconds_EndsTheSpin_ExactlyAtTheFinalAngle(float[] steps, bool ends)
    {
        var wheel = Wheel(Entry("todas", RestingAngles));
        wheel.TurnWheel();
        foreach (var step in steps)
        {
            _host.Clock.Step = step;
            _host.RunFrame();
        }

        Assert.Equal(!ends, wheel.IsStarted);
        Assert.Equal(ends ? 1 : 0, _drawn.Count);
        if (ends) Assert.Equal(wheel.FinalAngle, Rotation(wheel));
    }

    [Fact]
    public void PressesDuringASpin_DoNothing_AndTheButtonStaysOffAfterIt()
    {
        var wheel = Wheel(Entry("todas", RestingAngles));
        Assert.True(wheel.CanTurn);
        wheel.TurnButton!.PressByKey();
        _host.Clock.Step = 0.5f;
        _host.RunFrame();
        var final = wheel.FinalAngle;
        var time = wheel.CurrentLerpRotationTime;

        // No frame runs between these presses, so a changed time or final angle could only come
        // from a press that restarted the spin.
        for (var i = 0; i < 20; i++) wheel.TurnButton.PressByKey();
        Assert.False(wheel.TurnButton.CanPress);
        Assert.False(wheel.CanTurn);
        Assert.Equal(final, wheel.FinalAngle);
        Assert.Equal(time, wheel.CurrentLerpRotationTime);

        RunSpin(wheel);
        _host.RunFrames(3);
        Assert.Single(_drawn);
        Assert.False(wheel.TurnButton.Enabled);
        Assert.False(wheel.CanTurn);
    }

    [Fact]
    public void BeforeItIsEnabled_TheWheelDoesNotTurn()
    {
        var root = Canvas.Create();
        var button = root.CreateChild("TurnButton").AddComponent<Button>(b => b.Interactable = false);
        var wheel = root.AddComponent<SpinnerWheelManager>(w =>
        {
            w.Circle = root.CreateChild("Circle");
            w.TurnButton = button;
        });
        _host.Runtime.AddRoot(root);
        wheel.TurnWheel();
        _host.Clock.Step = 1f;
        // Six seconds is longer than a whole spin, so a turn that had begun would show in the
        // rotation.
        _host.RunFrames(6);

        Assert.Equal(0f, wheel.Circle!.Transform.Rotation);
        Assert.False(button.Interactable);
        Assert.False(wheel.CanTurn);
    }
}
