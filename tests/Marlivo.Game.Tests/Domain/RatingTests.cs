using System.Globalization;
using Marlivo.Core.Balance;
using static Marlivo.Core.Services.RatingService;

namespace Marlivo.Game.Tests.Domain;

public sealed class RatingTests
{
    private readonly RatingService _rating = new(new RatingSettings());

    private static TrophyType[] Trophies(string letters) => letters.Select(c => c switch
    {
        'G' => TrophyType.Gold,
        'S' => TrophyType.Silver,
        'B' => TrophyType.Bronze,
        _ => TrophyType.None,
    }).ToArray();

    [Theory]
    [InlineData("GGSB", RatingType.Round, 1000f, TrophyType.Silver)]
    [InlineData("GGGG", RatingType.Round, 1200f, TrophyType.Gold)]
    [InlineData("BBBB", RatingType.Round, 600f, TrophyType.Bronze)]
    [InlineData("GBBB", RatingType.Round, 750f, TrophyType.Silver)] // equally far from 900 and 600: the earlier entry wins
    [InlineData("GB", RatingType.MatchLocal, 900f, TrophyType.Silver)]
    [InlineData("G-", RatingType.MatchLocal, 600f, TrophyType.Bronze)] // a round still being played counts for nothing
    [InlineData("", RatingType.Round, 0f, TrophyType.Bronze)]
    public void TrophyList_RatesToPerformanceAndTrophy(string trophies, RatingType type, float performance, TrophyType trophy)
    {
        Assert.Equal((performance, trophy), _rating.CreateRating(Trophies(trophies), type));
    }

    [Theory]
    [InlineData(1150f, TrophyType.Gold)]
    [InlineData(950f, TrophyType.Silver)]
    public void Performance_BetweenTwoEntriesOfOneTrophy_GetsThatTrophy(float performance, TrophyType trophy)
    {
        Assert.Equal(trophy, _rating.GetTrophyRating(performance, RatingType.Round));
    }

    [Fact]
    public void Performance_IsNeverNegative()
    {
        Assert.Equal(0f, _rating.CreateRating(-3f, 1f, 0f, RatingType.Round));
    }

    // Local matches play against an equal rating, so the step only depends on the outcome and the trophy's K.
    [Theory]
    [InlineData(3500f, 1200f, TrophyType.Gold, 12f, 3512f, RatingMathStatus.Winner, TrophyType.Silver)] // 3512.5 rounds to even
    [InlineData(3500f, 600f, TrophyType.Bronze, 30f, 3530f, RatingMathStatus.Tied, TrophyType.Silver)]
    [InlineData(3500f, 500f, TrophyType.Bronze, 15f, 3485f, RatingMathStatus.Defeat, TrophyType.Silver)]
    [InlineData(0f, 1200f, TrophyType.Gold, 12f, 12f, RatingMathStatus.Winner, TrophyType.Bronze)]
    [InlineData(3501f, 1200f, TrophyType.Gold, 13f, 3514f, RatingMathStatus.Winner, TrophyType.Silver)] // 3513.5 rounds up to even
    [InlineData(10f, 500f, TrophyType.Bronze, 15f, 0f, RatingMathStatus.Defeat, TrophyType.Bronze)] // never below zero
    public void LocalStep_MovesTheRating(float score, float performance, TrophyType trophy,
        float points, float newRating, RatingMathStatus status, TrophyType newTrophy)
    {
        var answer = _rating.CreateRating((score, performance, trophy), (score, 600f, trophy));
        Assert.Equal((points, newRating, status, newTrophy), answer);
    }

    [Theory]
    [InlineData(-100f, 0.50f)] // lands on bound 0; player two is higher, so the higher player's score
    [InlineData(100f, 0.36f)]  // nearest bound 99 (row 15); player one is higher
    [InlineData(2000f, 0.00f)] // row 51
    [InlineData(-2000f, 0.50f)]
    [InlineData(3.5f, 0.50f)]  // equally near bounds 3 and 4: the first
    [InlineData(360f, 0.10f)]  // row 41
    public void ExpectedScore_FollowsTheNearestBound(float difference, float expected)
    {
        // A large step makes E visible in the points: a gold-level winner moves by (3 - E) * 1000.
        var rating = new RatingService(new RatingSettings { FactorGold = 1000, Percentage = 1 });
        var answer = rating.CreateRating((3000f + difference, 2f, TrophyType.Gold), (3000f, 1f, TrophyType.Gold));
        Assert.Equal(MathF.Round((3f - expected) * 1000f), answer.Points);
    }

    [Fact]
    public void ExpectedScoreTable_MatchesTheReferenceTable()
    {
        var lines = File.ReadAllLines(Fixtures.Path("fide-expected-score.csv")).Skip(1).Where(l => l.Length > 0).ToList();
        Assert.Equal(lines.Count, ExpectedScoreTable.Rows.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var cells = lines[i].Split(',');
            var row = ExpectedScoreTable.Rows[i];
            var bounds = cells[2].Length == 0 ? new[] { int.Parse(cells[1]) } : new[] { int.Parse(cells[1]), int.Parse(cells[2]) };
            Assert.Equal(int.Parse(cells[0]), row.Row);
            Assert.Equal(bounds, row.Bounds);
            Assert.Equal(float.Parse(cells[3], CultureInfo.InvariantCulture), row.Higher);
            Assert.Equal(float.Parse(cells[4], CultureInfo.InvariantCulture), row.Lower);
        }
    }
}
