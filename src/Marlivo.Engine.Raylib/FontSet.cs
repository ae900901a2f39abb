using System.Numerics;
using Marlivo.Engine.Drawing;

namespace Marlivo.Engine.Raylib;

/// <summary>
/// The faces text is drawn in (regular, bold, black) and the text measurer layout uses. A face whose file is not
/// there falls back to the regular one; a file that is there but cannot be loaded stops the start.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    private readonly RaylibFont[] _faces = new RaylibFont[3];

    /// <summary>Loads "<paramref name="regularPath"/>" and, beside it, the same name with -Bold and -Black for "-Regular".</summary>
    public FontSet(string regularPath) : this(Prepare(regularPath)) { }

    /// <summary>Finishes <see cref="Prepare"/> once the window is open: the atlases go to the GPU.</summary>
    public FontSet(Task<RaylibFont.Prepared?[]> prepared)
    {
        var faces = prepared.GetAwaiter().GetResult();
        try
        {
            var regular = RaylibFont.Upload(faces[0]!);
            _faces[(int)FontWeight.Regular] = regular;
            _faces[(int)FontWeight.Bold] = faces[1] is { } bold ? RaylibFont.Upload(bold) : regular;
            _faces[(int)FontWeight.Black] = faces[2] is { } black ? RaylibFont.Upload(black) : _faces[(int)FontWeight.Bold];
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts rasterising the faces on a worker (they need no window), so it overlaps with opening the window, the
    /// slowest part of a start; a face whose -Bold or -Black file is not there is null.
    /// </summary>
    public static Task<RaylibFont.Prepared?[]> Prepare(string regularPath)
    {
        string?[] paths = [regularPath, SiblingPath(regularPath, "Bold"), SiblingPath(regularPath, "Black")];
        var faces = paths.Select(p => p is null ? Task.FromResult<RaylibFont.Prepared?>(null) : Task.Run(() => (RaylibFont.Prepared?)RaylibFont.Prepare(p)));
        return Task.WhenAll(faces);
    }

    public RaylibFont Regular => _faces[0];

    public RaylibFont this[FontWeight weight] => (uint)weight < (uint)_faces.Length ? _faces[(int)weight] : _faces[0];

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Regular.Measure(text, fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontWeight weight) => this[weight].Measure(text, fontSize);

    private static string? SiblingPath(string regularPath, string weight)
    {
        var name = Path.GetFileName(regularPath);
        if (!name.Contains("-Regular", StringComparison.Ordinal)) return null;
        var path = Path.Combine(Path.GetDirectoryName(regularPath) ?? "", name.Replace("-Regular", "-" + weight, StringComparison.Ordinal));
        return File.Exists(path) ? path : null;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Distinct()) face?.Dispose();
        Array.Clear(_faces);
    }
}
