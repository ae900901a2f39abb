using System.Diagnostics;

namespace Marlivo.Engine;

/// <summary>Plays clips. Handles are the backend's own; null when nothing plays.</summary>
public interface IAudioBackend
{
    object? Play(AudioClip clip, bool loop, float volume);
    void Stop(object handle);
    bool IsPlaying(object handle);
    void SetVolume(object handle, float volume);
    /// <summary>Called once a frame by the host (streams, finished sounds).</summary>
    void Update(float deltaTime) { }
}

/// <summary>No sound device: clips "play" for their length in game time.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private sealed class Voice { public required AudioClip Clip; public bool Loop; public float Left; public float Volume; }
    private readonly List<Voice> _voices = new();

    public List<string> PlayedClips { get; } = new();
    /// <summary>The volume each clip of <see cref="PlayedClips"/> started at.</summary>
    public List<float> PlayedVolumes { get; } = new();

    public object? Play(AudioClip clip, bool loop, float volume)
    {
        PlayedClips.Add(clip.Name);
        PlayedVolumes.Add(volume);
        var v = new Voice { Clip = clip, Loop = loop, Left = clip.Length, Volume = volume };
        _voices.Add(v);
        return v;
    }

    public void Stop(object handle) => _voices.Remove((Voice)handle);
    public bool IsPlaying(object handle) => _voices.Contains((Voice)handle);
    public void SetVolume(object handle, float volume) => ((Voice)handle).Volume = volume;
    /// <summary>The volume a playing voice has now.</summary>
    public float VolumeOf(object handle) => ((Voice)handle).Volume;

    public void Update(float deltaTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Left -= deltaTime;
            if (v.Left > 0) continue;
            if (v.Loop) v.Left += Math.Max(v.Clip.Length, 0.01f);
            else _voices.RemoveAt(i);
        }
    }
}
