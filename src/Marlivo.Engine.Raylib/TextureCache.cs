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
        texture.HostHandle = gpu;
        texture.HostVersion = texture.Version;
        _loaded.Add((texture, gpu));
        return gpu.Texture;
    }

    private static Texture2D LoadFile(string path)
    {
        if (!File.Exists(path)) throw new StartupException($"Picture file '{path}' not found");
        var tex = RL.LoadTexture(path);
        if (!RL.IsTextureValid(tex)) throw new StartupException($"Picture file '{path}' could not be loaded");
        RL.GenTextureMipmaps(ref tex);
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
        foreach (var (owner, gpu) in _loaded)
        {
            RL.UnloadTexture(gpu.Texture);
            if (ReferenceEquals(owner.HostHandle, gpu)) owner.HostHandle = null;
            owner.HostVersion = -1;
        }
        _loaded.Clear();
    }
}
