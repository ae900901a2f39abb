/*
 * Checks that each runtime has its own seeded generator: two hosts with seed 7 draw in turn, and
 * each must match a lone RandomSource.
 */
namespace Marlivo.Engine.Tests.Core;

public class RandomTests
{
    private static List<int> Replay(int seed, int count)
    {
        var r = new RandomSource(seed);
        return Enumerable.Range(0, count).Select(_ => r.Range(0, 1000)).ToList();
    }

    [Fact]
    public void TwoRuntimesWithOneSeed_DrawTheirOwnSequences_EvenWhenTheirDrawsInterleave()
    {
        using var a = new HeadlessHost(seed: 7);
        using var b = new HeadlessHost(seed: 7);
        var fromA = new List<int>();
        var fromB = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            a.RunFrame();
            fromA.Add(a.Runtime.Random.Range(0, 1000));
            b.RunFrame();
            fromB.Add(b.Runtime.Random.Range(0, 1000));
            // The second draw makes the two uneven, 20 against 40, so a shared generator would
            // upset both sequences.
            fromB.Add(b.Runtime.Random.Range(0, 1000));
        }

        Assert.Equal(Replay(7, 20), fromA);
        Assert.Equal(Replay(7, 40), fromB);
        Assert.Equal(7, b.Runtime.Random.Seed);
    }
}
