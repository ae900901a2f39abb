namespace Marlivo.App.UI;

/// <summary>
/// XP as every screen shows it: whole points with the Brazilian thousands separator ("5.830 XP"), and a change as the
/// difference of the two values shown, so a change always adds up with what the screen says before and after.
/// </summary>
public static class XpText
{
    private static readonly CultureInfo Brazilian = CultureInfo.GetCultureInfo("pt-BR");

    /// <summary>The whole points a rating shows as (half away from zero).</summary>
    public static int Whole(float xp) => (int)MathF.Round(xp, MidpointRounding.AwayFromZero);

    /// <summary>"5.830 XP".</summary>
    public static string Amount(float xp) => Number(Whole(xp)) + " XP";

    /// <summary>"+12", "-10", "0": a whole change, signed unless nothing changed.</summary>
    public static string Signed(int points) => points > 0 ? "+" + Number(points) : points < 0 ? "-" + Number(-points) : "0";

    /// <summary>"+12 XP": from the rating shown before to the one shown after.</summary>
    public static string Change(float before, float after) => Signed(Whole(after) - Whole(before)) + " XP";

    /// <summary>"+1.000 XP": XP won as a prize.</summary>
    public static string Gain(int amount) => Signed(amount) + " XP";

    private static string Number(int value) => value.ToString("N0", Brazilian);
}
