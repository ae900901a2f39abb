namespace Marlivo.Engine;

/// <summary>
/// A picture given either as a texture or by resource name; a name is loaded from the object's runtime the first time
/// the picture is read while the object is live, so objects laid out before they have a runtime need none.
/// </summary>
internal struct NamedTexture
{
    private Texture? _texture;
    private string? _name;

    /// <summary>The texture; null while a named one waits for its object to be live.</summary>
    public Texture? Get(SceneObject? obj)
    {
        if (_name is not null && obj?.Runtime is { } runtime)
        {
            _texture = runtime.Resources.LoadTexture(_name);
            _name = null;
        }
        return _texture;
    }

    public void Set(Texture? texture)
    {
        _texture = texture;
        _name = null;
    }

    public string? Name
    {
        readonly get => _name ?? _texture?.Name;
        set
        {
            _texture = null;
            _name = value;
        }
    }

    /// <summary>A name not loaded yet.</summary>
    public readonly bool Waiting => _name is not null;
}
