/*
 * Plays clips through raylib, or hands each call to a SilentAudio when no device opened. Play
 * finds or loads the clip's samples, takes an idle voice or makes a new one, and returns that
 * voice as the handle for Stop, IsPlaying and SetVolume. Update must run regularly: it is what
 * notices finished sounds, restarts loops and frees voices for reuse.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

/// <summary>
/// Clips through the sound device. Each clip is decoded once; every play gets its own voice (an alias sharing the
/// samples) so the same clip can overlap itself. Without a device (Xvfb, CI) it falls back to silence that still
/// "plays" for the clip's length, so game timing does not change.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Sound;
        public bool Loop;
        /// <summary>
        /// True exactly while the voice is in _active; Play, Stop and Update change both together.
        /// </summary>
        public bool Active;
    }

    /// <summary>
    /// Owns the decoded samples. Its voices only borrow them, and the list grows to the largest
    /// number of overlapping plays so far.
    /// </summary>
    private sealed class ClipSamples
    {
        public Sound Sound;
        public readonly List<Voice> Voices = new();
    }

    private readonly SilentAudio? _silent;
    /// <summary>
    /// A null value records a clip that has no file or failed to load, so it is neither tried nor
    /// logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSamples?> _clips = new();
    private readonly List<Voice> _active = new();
    private bool _disposed;

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return;
        _silent = new SilentAudio();
        Log.Info("No audio device: sound is off");
    }

    public bool HasDevice => _silent is null;

    public object? Play(AudioClip clip, bool loop, float volume)
    {
        if (_silent is not null) return _silent.Play(clip, loop, volume);
        // A clip without samples gives a null handle, and nothing plays.
        if (Samples(clip) is not { } samples) return null;
        Voice? voice = null;
        foreach (var v in samples.Voices)
            if (!v.Active) { voice = v; break; }
        if (voice is null)
        {
            // Reached only when every voice of this clip is busy: a third overlapping play creates
            // the third alias, and later plays reuse it.
            voice = new Voice { Clip = clip, Sound = RL.LoadSoundAlias(samples.Sound) };
            samples.Voices.Add(voice);
        }
        voice.Loop = loop;
        voice.Active = true;
        // Set on each play, since a reused voice still has the volume of its last one.
        RL.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice.Sound);
        _active.Add(voice);
        return voice;
    }

    public void Stop(object handle)
    {
        if (_silent is not null) { _silent.Stop(handle); return; }
        // Stopping a voice that has already ended, or a handle of another type, does nothing.
        if (handle is not Voice { Active: true } v) return;
        RL.StopSound(v.Sound);
        v.Active = false;
        _active.Remove(v);
    }

    public bool IsPlaying(object handle)
        => _silent is not null ? _silent.IsPlaying(handle) : handle is Voice { Active: true };

    public void SetVolume(object handle, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(handle, volume); return; }
        if (handle is Voice { Active: true } v) RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float deltaTime)
    {
        if (_silent is not null) { _silent.Update(deltaTime); return; }
        // Runs backwards because RemoveAt shifts the later items down; going forwards would skip
        // the one after each removal.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (RL.IsSoundPlaying(v.Sound)) continue;
            // Looping is done here by starting the sound again, so the gap before a repeat depends
            // on how often Update is called.
            if (v.Loop) RL.PlaySound(v.Sound);
            else
            {
                v.Active = false;
                _active.RemoveAt(i);
            }
        }
    }

    private ClipSamples? Samples(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        s = null;
        if (clip.FilePath is { } path)
        {
            var sound = RL.LoadSound(path);
            if (RL.IsSoundValid(sound)) s = new ClipSamples { Sound = sound };
            else Log.Error($"Sound file '{path}' could not be loaded");
        }
        // Stored on failure as well, which is what makes the null entries.
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is null)
        {
            foreach (var s in _clips.Values)
            {
                if (s is null) continue;
                // Aliases go before the sound whose samples they share, and all of them before the
                // device closes.
                foreach (var v in s.Voices) RL.UnloadSoundAlias(v.Sound);
                RL.UnloadSound(s.Sound);
            }
        }
        _clips.Clear();
        _active.Clear();
        RL.CloseAudioDevice();
    }
}
