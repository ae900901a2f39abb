namespace Marlivo.App;

/// <summary>One pooled sound player: plays a clip, then goes back to its pool 0.1 s after the clip's length.</summary>
public sealed class SoundFx : Component
{
    public const float ReturnDelay = 0.1f;
    private object? _voice;
    private Routine? _return;

    public AudioClip? Clip { get; private set; }

    public void Play(AudioClip? clip, bool loop)
    {
        if (clip is null) return;
        Stop();
        // A player played again keeps its object for the new clip: the earlier clip's return must not take it back.
        StopRoutine(_return);
        Clip = clip;
        _voice = Runtime.Audio.Play(clip, loop, SoundManager.EffectsVolume(Runtime.Settings));
        _return = StartRoutine(ReturnAfter(clip.Length + ReturnDelay));
    }

    private IEnumerator ReturnAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        DisableSoundFx();
    }

    public void DisableSoundFx()
    {
        Stop();
        var pool = GetComponent<PooledObject>()?.Pool;
        if (pool is not null) pool.ReturnObject(Object);
        else Object.SetActive(false);
    }

    private void Stop()
    {
        if (_voice is not null) Runtime.Audio.Stop(_voice);
        _voice = null;
    }

    protected override void OnDestroy() => Stop();
}
