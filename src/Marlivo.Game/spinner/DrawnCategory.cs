using System.Globalization;

namespace Marlivo.Game.Spinner;

/// <summary>
/// The wheel's last draw, kept until its game is played: leaving the wheel (back, Esc, the mode screen, a game left
/// through the quit popup) and coming back presents the same category again instead of another spin. A draw belongs
/// to the round and the number of games played in it when it was made, so the game that stores its trophy ends it.
/// </summary>
public static class DrawnCategory
{
    public const string Key = "spinner_drawn";

    public readonly record struct Draw(string CategoryId, float RestingAngle);

    public static void Remember(Runtime runtime, string categoryId, float restingAngle)
    {
        if (Stamp(runtime) is not { } stamp) return;
        runtime.Settings.SetString(Key, string.Join('|', stamp, restingAngle.ToString(CultureInfo.InvariantCulture), categoryId));
    }

    /// <summary>The draw of this round's next game, if one was made and not played yet.</summary>
    public static Draw? Pending(Runtime runtime)
    {
        var parts = runtime.Settings.GetString(Key, "").Split('|', 4);
        if (parts.Length != 4 || Stamp(runtime) is not { } stamp || $"{parts[0]}|{parts[1]}" != stamp) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var angle) || parts[3].Length == 0) return null;
        return new Draw(parts[3], angle);
    }

    // The current spinner round and how many of its games have a trophy.
    private static string? Stamp(Runtime runtime)
    {
        var rounds = RoundService.Start(runtime.Data(), ModuleType.Rirov);
        if (rounds.GetCurrentRoundStatus().Round is not { } round) return null;
        return $"{round.Id}|{rounds.GetAllCurrentRoundTrophies(round.Id).Count}";
    }
}
