namespace Marlivo.Core;

/// <summary>The sound effects of the game; a clip's own name is its sound name.</summary>
public sealed class SoundPack
{
    public const string ResourceName = "SoundPack";
    public const string MusicClip = "Music";

    public List<AudioClip> Sounds = new();

    /// <summary>Every clip of content/sounds except the music.</summary>
    public static SoundPack FromContent(ResourceStore resources)
        => new() { Sounds = resources.LoadAllClips().Where(c => c.Name != MusicClip).ToList() };
}
