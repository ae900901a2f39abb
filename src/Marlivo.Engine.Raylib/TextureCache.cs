using Marlivo.Engine.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

/// <summary>
/// GPU textures for the engine's pictures, kept on the picture itself so a frame finds them without a lookup.
/// File pictures are loaded once (bilinear, with mipmaps, since the canvas is usually drawn smaller than its art);
/// run-time pictures are uploaded from their pixels and uploaded again whenever their version moves.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    internal sealed class Gpu
    {
        public Texture2D Texture;
    }

    private readonly List<(Texture Owner, Gpu Gpu)> _loaded = new();
    // Picture files decoded on workers before the window was open, by full path; taken when first drawn.
    private readonly Dictionary<string, Task<Image>> _decoded = new(StringComparer.Ordinal);

    public TextureCache() { }

    /// <summary>Starts decoding <paramref name="files"/> (and their mipmaps) on workers: no window is needed for it.</summary>
    public TextureCache(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            var path = Path.GetFullPath(file);
            if (!_decoded.ContainsKey(path)) _decoded[path] = Task.Run(() => DecodeFile(path));
        }
    }

    public int Count => _loaded.Count;

    /// <summary>The GPU texture of a picture, loading or refreshing it first when needed.</summary>
    public Texture2D Get(Texture texture)
    {
        if (texture.HostHandle is Gpu gpu)
        {
            if (texture.FilePath is null && texture.HostVersion != texture.Version) Refresh(texture, gpu);
            return gpu.Texture;
        }
        gpu = new Gpu { Texture = texture.FilePath is { } path ? LoadFile(path) : Upload(texture) };
        Remember(texture, gpu);
        return gpu.Texture;
    }

    private void Remember(Texture texture, Gpu gpu)
    {
        texture.HostHandle = gpu;
        texture.HostVersion = texture.Version;
        _loaded.Add((texture, gpu));
    }

    private Texture2D LoadFile(string path) => UploadFile(path, Decode(path));

    private Image Decode(string path)
        => _decoded.Remove(Path.GetFullPath(path), out var early) ? early.GetAwaiter().GetResult() : DecodeFile(path);

    /// <summary>
    /// Loads every file picture of this frame that has no texture yet: decoded and shrunk into its mipmaps on worker
    /// threads, then uploaded. A new screen brings a dozen pictures at once, and mipmaps made by a software renderer
    /// on the window's thread would take most of the start.
    /// </summary>
    public void Preload(DrawList list)
    {
        List<Texture>? todo = null;
        foreach (ref readonly var c in list.Commands)
            if (c.Texture is { HostHandle: null, FilePath: not null } t && !(todo?.Contains(t) ?? false)) (todo ??= new()).Add(t);
        if (todo is null) return;
        var images = new Image[todo.Count];
        var early = todo.Select(t => _decoded.Remove(Path.GetFullPath(t.FilePath!), out var task) ? task : null).ToArray();
        Parallel.For(0, todo.Count, i => images[i] = early[i]?.GetAwaiter().GetResult() ?? DecodeFile(todo[i].FilePath!));
        for (var i = 0; i < todo.Count; i++) Remember(todo[i], new Gpu { Texture = UploadFile(todo[i].FilePath!, images[i]) });
    }

    // No window needed: raylib's image loading and resizing run on any thread.
    private static Image DecodeFile(string path)
    {
        if (!File.Exists(path)) return default;
        var image = RL.LoadImage(path);
        if (RL.IsImageValid(image)) RL.ImageMipmaps(ref image);
        return image;
    }

    private static Texture2D UploadFile(string path, Image image)
    {
        if (!File.Exists(path)) throw new StartupException($"Picture file '{path}' not found");
        if (!RL.IsImageValid(image)) throw new StartupException($"Picture file '{path}' could not be loaded");
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (!RL.IsTextureValid(tex)) throw new StartupException($"Picture file '{path}' could not be loaded");
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Texture2D Upload(Texture texture)
    {
        var pixels = texture.Pixels ?? throw new InvalidOperationException($"{texture} has neither a file nor pixels");
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = RL.LoadTextureFromImage(image);
            if (!RL.IsTextureValid(tex)) throw new InvalidOperationException($"{texture} could not be uploaded");
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static void Refresh(Texture texture, Gpu gpu)
    {
        if (gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
        {
            fixed (byte* p = texture.Pixels) RL.UpdateTexture(gpu.Texture, p);
        }
        else
        {
            RL.UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(texture);
        }
        texture.HostVersion = texture.Version;
    }

    public void Dispose()
    {
        foreach (var early in _decoded.Values)
        {
            var image = early.GetAwaiter().GetResult();
            if (RL.IsImageValid(image)) RL.UnloadImage(image);
        }
        _decoded.Clear();
        foreach (var (owner, gpu) in _loaded)
        {
            RL.UnloadTexture(gpu.Texture);
            if (ReferenceEquals(owner.HostHandle, gpu)) owner.HostHandle = null;
            owner.HostVersion = -1;
        }
        _loaded.Clear();
    }
}
