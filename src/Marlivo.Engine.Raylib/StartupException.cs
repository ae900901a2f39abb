namespace Marlivo.Engine.Raylib;

/// <summary>A problem that stops the app from starting (missing window, font or picture); its message names the file.</summary>
public sealed class StartupException(string message) : Exception(message);
