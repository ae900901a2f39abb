namespace Marlivo.Game.Spinner;

/// <summary>
/// The turn both wheels make: five full turns backwards plus one drawn sector of twelve, over four seconds of wheel
/// time (two with less motion: <see cref="Runtime.MotionSpeed"/>).
/// </summary>
public static class WheelTurn
{
    public const float SpinTime = 4f;
    private const float FullTurns = 1800f;
    private static readonly float[] SectorTable = [30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360];

    /// <summary>A fresh sector angle table, and the angle the spin ends at on the sector <paramref name="draw"/> picks.</summary>
    public static (float[] Sectors, float FinalAngle) Draw(Func<int, int> draw)
    {
        var sectors = (float[])SectorTable.Clone();
        return (sectors, -(sectors[draw(sectors.Length)] + FullTurns));
    }
}
