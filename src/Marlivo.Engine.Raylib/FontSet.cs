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
    public FontSet(string regularPath)
    {
        var regular = RaylibFont.Load(regularPath);
        _faces[(int)FontWeight.Regular] = regular;
        try
        {
            _faces[(int)FontWeight.Bold] = LoadSibling(regularPath, "Bold") ?? regular;
            _faces[(int)FontWeight.Black] = LoadSibling(regularPath, "Black") ?? _faces[(int)FontWeight.Bold];
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public RaylibFont Regular => _faces[0];

    public RaylibFont this[FontWeight weight] => (uint)weight < (uint)_faces.Length ? _faces[(int)weight] : _faces[0];

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Regular.Measure(text, fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontWeight weight) => this[weight].Measure(text, fontSize);

    private static RaylibFont? LoadSibling(string regularPath, string weight)
    {
        var name = Path.GetFileName(regularPath);
        if (!name.Contains("-Regular", StringComparison.Ordinal)) return null;
        var path = Path.Combine(Path.GetDirectoryName(regularPath) ?? "", name.Replace("-Regular", "-" + weight, StringComparison.Ordinal));
        return File.Exists(path) ? RaylibFont.Load(path) : null;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Distinct()) face?.Dispose();
        Array.Clear(_faces);
    }
}
