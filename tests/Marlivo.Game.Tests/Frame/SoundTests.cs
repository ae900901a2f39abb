/*
 * Puts sound, music, haptic and particle components on a headless host and checks what reaches its
 * audio and haptics. The constructor builds the shared scene: one object carries the pool, the
 * music and the sound manager, another the vibration component, and a frame is run before the test
 * body starts. Tests then call the components directly and read the host's lists of played clips,
 * volumes and haptics, or the pool's idle count. Where a sound or a particle has to end first, the
 * test runs the host for a computed time before it looks.
 */
using System.Numerics;
using Assets.Marlivo.Core.Feedback;
using Marlivo.Core.VisualEffects;
using Marlivo.Engine.Facilities;

namespace Marlivo.Game.Tests.Frame;

public sealed class SoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundManager _sound;
    private readonly ObjectPool _pool;
    private readonly VFXVibrate _vibrate;

    public SoundTests()
    {
        _host.Runtime.RethrowExceptions = true;
        var resources = _host.Runtime.Resources;
        var obj = new SceneObject("SoundManager");
        _pool = obj.AddComponent<ObjectPool>(p =>
        {
            p.Template = SoundManager.SoundFxTemplate;
            // Two players are ready at the start. The idle counts expected below rest on this
            // number.
            p.InitialSize = 2;
        });
        obj.AddComponent<BackgroundMusic>(m => m.Clip = resources.LoadClip(SoundPack.MusicClip));
        _sound = obj.AddComponent<SoundManager>(s => s.SoundPackSetting = SoundPack.FromContent(resources));
        _host.Runtime.AddRoot(obj);
        var effects = new SceneObject("VisualEffects");
        _vibrate = effects.AddComponent<VFXVibrate>();
        _host.Runtime.AddRoot(effects);
        // This frame comes after both roots are added. The tests rely on it for the music instance
        // and the filled pool.
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts exact names over everything played since the host was made, so a suppressed second
    /// play shows as a count that stays at 1.
    /// </summary>
    private int Played(string clip) => _host.Audio.PlayedClips.Count(c => c == clip);

    [Fact]
    public void MissingSwitches_CountAsOn_UntilSoundIsSwitchedOff()
    {
        // The test has stored no switch yet, so this is the case of absent settings.
        _sound.PlaySound("Correct");
        _vibrate.VibrateSuccess();
        _vibrate.VibrateWithSound("Click");
        Assert.Equal(1, Played("Correct"));
        Assert.Equal(1, Played("Click"));
        Assert.Equal(new[] { HapticKind.Success, HapticKind.LightImpact }, _host.Haptics.Played);
        Assert.False(BackgroundMusic.Instance!.Muted);

        // The one sound switch also stops haptics: the clip count stays at 1 and the haptic count
        // at 2.
        _sound.SetSoundEnabled(false);
        _sound.PlaySound("Correct");
        _vibrate.Vibrate();

        Assert.Equal(1, Played("Correct"));
        Assert.Equal(2, _host.Haptics.Played.Count);
    }

    [Fact]
    public void EffectsPlayAtThePlayersVolume_AndTheMusicFollowsItsSlider()
    {
        PlayerSettings.SetEffectsVolume(_host.Runtime.Settings, 30);
        _sound.PlaySound("Correct");
        // The setting is a percentage, so 30 reaches the audio as 0.3.
        Assert.Equal(0.3f, _host.Audio.PlayedVolumes[^1], 3);

        var music = BackgroundMusic.Instance!;
        music.SetPlayerVolume(0.5f);
        // The slider scales the component's own volume and does not replace it.
        Assert.Equal(music.Volume * 0.5f, music.EffectiveVolume, 3);
        music.SetMute(true);
        Assert.Equal(0f, music.EffectiveVolume);
    }

    [Fact]
    public void DisablingEffects_StoresDeactive_WhichStillCountsAsOnForSoundsAndHaptics()
    {
        _vibrate.DisableEffects();

        Assert.Equal("deactive", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.SoundEffects, ""));
        // The flag reads as disabled, yet the sound and the haptic below still go out: the stored
        // word does not count as off for them.
        Assert.True(_vibrate.DisableSoundEffects);
        _sound.PlaySound("Coin");
        _vibrate.VibrateWarning();
        Assert.Equal(1, Played("Coin"));
        Assert.Equal(new[] { HapticKind.Warning }, _host.Haptics.Played);
    }

    [Fact]
    public void ThreeOverlappingSounds_UseTheTwoPooledPlayersAndOneNew_AndAllComeBack()
    {
        _sound.SetSoundEnabled(true);
        Assert.Equal(2, _pool.IdleCount);

        foreach (var name in new[] { "Win", "Lose", "Purchase" }) _sound.PlaySound(name);

        Assert.Equal(0, _pool.IdleCount);
        // Players are children of the sound object, so a third child is the one made when the pool
        // ran empty.
        Assert.Equal(3, _sound.Object.Children.Count);
        // All three started together, so the longest clip decides when the last player is back.
        // The 0.05 s is a margin past that moment.
        var longest = new[] { "Win", "Lose", "Purchase" }.Max(n => _sound.Sounds[n].Length);
        _host.RunSeconds(longest + SoundFx.ReturnDelay + 0.05);
        Assert.Equal(3, _pool.IdleCount);
        Assert.All(_sound.Object.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void MusicSwitchedOff_IsStoredEmpty_MutesNow_AndStaysMutedForTheNextPlayer()
    {
        _sound.SetMusicEnabled(true);
        Assert.False(BackgroundMusic.Instance!.Muted);

        _sound.SetMusicEnabled(false);

        Assert.Equal("", ApplicationCookieService.Get(_host.Runtime.Settings, ApplicationCookieType.Music, "x"));
        Assert.True(BackgroundMusic.Instance.Muted);
        // The first player is gone before the next is made, so the new one has to take its mute
        // from what was stored.
        _sound.Object.Destroy();
        _host.RunFrame();
        var next = new SceneObject("Music");
        var music = next.AddComponent<BackgroundMusic>(m => m.Clip = _host.Runtime.Resources.LoadClip(SoundPack.MusicClip));
        _host.Runtime.AddRoot(next);
        _host.RunFrame();
        Assert.True(music.Muted);
        // Muting silences the music without stopping it.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void AnUnknownName_WarnsAndPlaysNothing()
    {
        _sound.SetSoundEnabled(true);
        var warnings = new List<string>();
        using var _ = Log.Capture((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });

        _sound.PlaySound("NoSuchSound");

        Assert.Contains(warnings, w => w.Contains("NoSuchSound"));
        // The failed name must not cost the pool a player.
        Assert.Equal(2, _pool.IdleCount);
    }

    [Fact]
    public void APlayerPlayedAgain_StaysOutForTheNewClip_NotTheFirstOnesLength()
    {
        // The shortest and longest clips give the widest gap between the two return times. The
        // check in between needs that gap to be over 0.05 s.
        var clips = _sound.Sounds.Values.OrderBy(c => c.Length).ToList();
        var (shortClip, longClip) = (clips[0], clips[^1]);
        var player = _pool.GetObject();
        var fx = player.GetComponent<SoundFx>()!;

        fx.Play(shortClip, false);
        fx.Play(longClip, false);
        // Runs just past the moment when the first clip alone would have sent the player back.
        _host.RunSeconds(shortClip.Length + SoundFx.ReturnDelay + 0.05);

        Assert.True(player.ActiveSelf);
        Assert.Equal(1, _pool.IdleCount);
        // The total is now the long clip plus the delay and the margin. With clips of 0.4 s and 2
        // s, 0.45 plus 1.6 gives 2.05 s, plus the delay.
        _host.RunSeconds(longClip.Length - shortClip.Length);
        Assert.False(player.ActiveSelf);
        Assert.Equal(2, _pool.IdleCount);
    }

    [Fact]
    public void AnObjectReturnedTwice_IsIdleOnce_AndNeverHandedOutTwice()
    {
        var obj = _pool.GetObject();

        _pool.ReturnObject(obj);
        _pool.ReturnObject(obj);

        Assert.Equal(2, _pool.IdleCount);
        // Both calls are served from the two idle objects. A double entry would have made the
        // count 3 and could hand out the same object twice.
        Assert.NotSame(_pool.GetObject(), _pool.GetObject());
    }

    [Fact]
    public void ParticleStep_PlaysAtThePosition_AndAResetLetsLiveParticlesFinish()
    {
        var canvas = _host.Runtime.AddRoot(Canvas.Create());
        var sparks = canvas.CreateChild("Sparks").AddComponent<ParticleEmitter>();
        sparks.ApplyPreset(ParticlePreset.Sparkle);
        var step = new FeedbackParticle { BoundParticleSystem = sparks, MoveToPosition = true };
        var feedback = canvas.AddComponent<FeedbackSequence>();
        feedback.Add(step);

        feedback.Play(new Vector2(300, 400), attenuation: 1f);
        _host.RunFrame();
        Assert.Equal(new Vector2(300, 400), sparks.WorldPosition);
        Assert.True(sparks.AliveCount > 0);

        feedback.Reset();
        // Reset leaves living particles alone, and the five seconds below give them time to die
        // out.
        Assert.True(sparks.AliveCount > 0);
        _host.RunSeconds(5);
        Assert.False(sparks.IsPlaying);

        // An inactive step is passed over when the sequence plays, so the emitter stays stopped.
        step.Active = false;
        feedback.Play(new Vector2(10, 10), attenuation: 1f);
        _host.RunFrame();
        Assert.False(sparks.IsPlaying);
    }
}
