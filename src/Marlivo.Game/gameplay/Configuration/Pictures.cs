namespace Marlivo;

/// <summary>
/// Pictures in configuration and records are texture names ("categories/historia"); whoever shows one resolves it
/// through its runtime's resources.
/// </summary>
public static class Pictures
{
    /// <summary>The texture of that name; none for no name.</summary>
    public static Texture? Picture(this ResourceStore resources, string? name)
        => string.IsNullOrEmpty(name) ? null : resources.LoadTexture(name);
}
