using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Engine;

/// <summary>A file in the data folder that the game cannot run with; the message names it and says what to do.</summary>
public sealed class DataFileException(string path, string problem)
    : Exception($"The data file '{path}' {problem}")
{
    public string FilePath { get; } = path;
}
