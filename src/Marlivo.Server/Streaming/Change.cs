namespace Marlivo.Server.Streaming;

/// <summary>
/// A committed write as streams see it: a put of <see cref="Value"/> at <see cref="Path"/>, or a patch whose
/// entries (keys may be paths) are relative to it.
/// </summary>
public sealed record Change(string[] Path, JsonNode? Value, JsonObject? Patch = null)
{
    public bool IsPatch => Patch is not null;
}
