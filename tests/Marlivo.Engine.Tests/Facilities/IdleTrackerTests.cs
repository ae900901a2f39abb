/*
 * Plays a script of frames into an IdleTracker and spells its answers as one string, a character
 * per frame.
 */
namespace Marlivo.Engine.Tests.Facilities;

public class IdleTrackerTests
{
    // Frames 0.1 s apart: (input, changed) per frame, and whether the window rests after it.
    [Theory]
    [InlineData("-- -- -- -- -- -- -- -- -- -- --", "..........R")]
    [InlineData("-- -- -- -- -- -- -- -- -- -- -- i- --", "..........R..")]
    [InlineData("-- -- -- -- -- -- -- -- -- -- -- -c -- -c --", "..........RRRRR")]
    [InlineData("-- -- -- -- -- -- -- -- -- -- -- -c -c -- --", "..........RR...")]
    [InlineData("-c -c -c -c -c -c -c -c -c -c -c -c", "............")]
    public void RestsAfterASecondWithoutInputOrMotion_AndWakesOnTheFrameThatBringsEither(string frames, string expected)
    {
        var tracker = new IdleTracker();
        var got = "";
        var i = 0;
        // The eleventh frame has time 1.0, hence ten dots before the first R. While resting, a
        // lone change keeps the R; a second in a row wakes it.
        foreach (var f in frames.Split(' '))
            got += tracker.Update(i++ * 0.1, f[0] == 'i', f[1] == 'c') ? 'R' : '.';
        Assert.Equal(expected, got);
    }
}
