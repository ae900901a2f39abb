using Marlivo.Engine;
using Marlivo.Engine.Raylib;

namespace Marlivo.Desktop;

/// <summary>The window's size, place and full-screen switch, kept in the settings between runs.</summary>
public static class WindowSettings
{
    public const string X = "window_x", Y = "window_y", Width = "window_width", Height = "window_height";
    /// <summary>Written by the game (settings popup, F11); read here to open the window that way.</summary>
    public const string Fullscreen = "fullscreen";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public readonly record struct Placement(int Width, int Height, (int X, int Y)? Position, bool Fullscreen);

    public static Placement Read(ISettingsStore settings)
    {
        var width = settings.GetInt(Width, DefaultWidth);
        var height = settings.GetInt(Height, DefaultHeight);
        // A damaged value opens the default window rather than a sliver.
        if (width < RaylibHost.MinWidth || height < RaylibHost.MinHeight || width > 16384 || height > 16384)
            (width, height) = (DefaultWidth, DefaultHeight);
        (int, int)? position = settings.HasKey(X) && settings.HasKey(Y) ? (settings.GetInt(X), settings.GetInt(Y)) : null;
        return new Placement(width, height, position, settings.GetInt(Fullscreen) == 1);
    }

    public static void Write(ISettingsStore settings, RaylibHost.WindowPlacement window)
    {
        if (window.Width < RaylibHost.MinWidth || window.Height < RaylibHost.MinHeight) return;
        // Only what changed: every write rewrites the settings file.
        SetIfChanged(settings, X, window.X);
        SetIfChanged(settings, Y, window.Y);
        SetIfChanged(settings, Width, window.Width);
        SetIfChanged(settings, Height, window.Height);
    }

    private static void SetIfChanged(ISettingsStore settings, string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value) settings.SetInt(key, value);
    }
}
