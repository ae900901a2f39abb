/*
 * Runs the animator, feedback and particle components on a HeadlessHost and checks them after a
 * known number of frames or seconds. Each test builds its objects on the host's runtime, starts
 * the component, advances the host, then reads its state, the recorded calls or the draw list.
 */
using Marlivo.Engine.Facilities;

namespace Marlivo.Engine.Tests.Facilities;

public class FacilityTests
{
    [Fact]
    public void Animator_FinishesAStateAfterItsDuration_AndHoldsItsLastPose()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var samples = new List<float>();
        var finished = new List<string>();
        var animator = host.Runtime.CreateRoot("Popup").AddComponent<Animator>();
        animator.AddState("Open", 0.2f, _ => { }).AddState("Close", 0.5f, samples.Add);
        animator.OnStateFinished.AddListener(finished.Add);

        animator.Play("Close");
        // Four frames of 0.1 s reach 0.4 s, short of the 0.5 s state; three more pass its end.
        host.RunFrames(4);
        Assert.Empty(finished);
        host.RunFrames(3);

        Assert.Equal(["Close"], finished);
        Assert.Equal("Close", animator.CurrentState);
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, samples[^1]);
        // Six poses from seven frames show that sampling stops once the state has finished.
        Assert.Equal(6, samples.Count);
    }

    [Fact]
    public void FeedbackSequence_PlaysItsActiveStepsTogether()
    {
        using var host = new HeadlessHost();
        var canvas = host.Runtime.AddRoot(Canvas.Create());
        var sparks = canvas.CreateChild("Sparks").AddComponent<ParticleEmitter>();
        sparks.ApplyPreset(ParticlePreset.Sparkle);
        var sounds = new RecordedSounds();
        // Set before Play, so that the sound step reaches the recorder.
        host.Runtime.Services.Set<IFeedbackOutput>(sounds);
        var feedback = canvas.AddComponent<FeedbackSequence>();
        feedback.Add(new SoundFeedback { ClipName = "Win", Volume = 0.8f })
            .Add(new HapticFeedback { Kind = HapticKind.Success })
            .Add(new HapticFeedback { Kind = HapticKind.Failure, Active = false })
            .Add(new ParticleFeedback { Emitter = sparks, MoveToPosition = true });

        feedback.Play(new Vector2(300, 400), attenuation: 0.5f);
        host.RunFrame();

        // The volume of 0.8 is scaled by the attenuation of 0.5, giving 0.4. The haptic list below
        // must lack Failure, whose step is inactive.
        Assert.Equal([("Win", 0.4f)], sounds.Played);
        Assert.Equal([HapticKind.Success], host.Haptics.Played);
        Assert.True(sparks.AliveCount > 0);
        Assert.Equal(new Vector2(300, 400), sparks.WorldPosition);

        feedback.Reset();
        Assert.False(sparks.IsPlaying);
    }

    /// <summary>
    /// Keeps sounds itself but passes haptics on to the runtime, so the test reads those from
    /// host.Haptics.
    /// </summary>
    private sealed class RecordedSounds : IFeedbackOutput
    {
        public List<(string, float)> Played { get; } = new();
        public void PlaySound(Runtime runtime, string clip, float volume) => Played.Add((clip, volume));
        public void PlayHaptic(Runtime runtime, HapticKind kind) => runtime.Haptics.Play(kind);
    }

    [Fact]
    public void Particles_LiveTheirLifetime_ThenTheEmitterIsIdle()
    {
        using var host = new HeadlessHost();
        var canvas = host.Runtime.AddRoot(Canvas.Create());
        var obj = canvas.CreateChild("Confetti");
        obj.Transform.Place(Vector2.Zero, new Vector2(500, 1000), new Vector2(80, 80));
        var confetti = obj.AddComponent<ParticleEmitter>();
        confetti.ApplyPreset(ParticlePreset.Confetti);
        confetti.Play();
        host.RunFrame();

        Assert.Equal(confetti.BurstCount, confetti.AliveCount);
        var quads = host.Widgets.DrawList.Commands.ToArray();
        Assert.All(quads, q => Assert.InRange(q.Dest.X, 450f, 650f));
        // Waiting 0.1 s beyond the longest lifetime outlasts every particle of the burst, so
        // nothing may be left to draw.
        host.RunSeconds(confetti.LifetimeMax + 0.1);
        Assert.False(confetti.IsPlaying);
        Assert.Equal(0, host.Widgets.DrawList.Count);
    }
}
