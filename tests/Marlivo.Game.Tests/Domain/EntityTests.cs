/*
 * Checks the rules that the game's records keep by themselves, with no database or engine running.
 * The records are built in memory, changed through their own methods and compared with fixed
 * values, so a failure points at the record and not at storage. Times are passed in rather than
 * read from the clock, which keeps the expected texts exact.
 */
namespace Marlivo.Game.Tests.Domain;

public sealed class EntityTests
{
    [Fact]
    public void GenerateId_OnlyGivesAnIdToARecordWithoutOne()
    {
        var user = new User();
        Assert.Equal(Guid.Empty, user.Id);
        user.GenerateId();
        var given = user.Id;
        // The second call must leave the id alone, since other records refer to a record by it.
        user.GenerateId();
        Assert.NotEqual(Guid.Empty, given);
        Assert.Equal(given, user.Id);

        var known = Guid.NewGuid();
        var round = new Round { Id = known };
        round.GenerateId();
        Assert.Equal(known, round.Id);
    }

    [Fact]
    public void NewRecords_AreStampedDayFirst_WithTheMomentTheyAreMade_AndNewMatchesStartActive()
    {
        var made = new DateTime(2024, 2, 3, 9, 5, 7);
        var match = new Match(made);
        // The day comes first: 3 February gives "03/02/2024", where a month-first format would
        // give "02/03/2024".
        Assert.Equal(("03/02/2024 09:05:07", "03/02/2024 09:05:07", made), (match.CreateTime, match.UpdateTime, match.Creation));

        var user = Guid.NewGuid();
        var opened = made.AddMinutes(1);
        // CreateNew fills the match it is called on and returns that same object, so Creation
        // moves from 09:05:07 to 09:06:07.
        Assert.Same(match, match.CreateNew(user, opened));
        Assert.Equal((true, user, TrophyType.None, DateTime.MinValue, opened), (match.Active, match.UserId, match.TrophyType, match.Update, match.Creation));
        Assert.Equal(new DateTime(2024, 2, 3, 9, 5, 7), new RoundTrophy(made).DateTime);
    }

    [Theory]
    [InlineData(TrophyType.None, true)]
    [InlineData(TrophyType.Bronze, false)]
    [InlineData(TrophyType.Gold, false)]
    public void Round_IsCurrentWhileItHasNoTrophy(TrophyType trophy, bool current)
        => Assert.Equal(current, new Round { TrophyType = trophy }.IsCurrent);

    [Theory]
    [InlineData(null, "00000000-0000-0000-0000-000000000000")]
    [InlineData("", "00000000-0000-0000-0000-000000000000")]
    [InlineData("not a guid", "00000000-0000-0000-0000-000000000000")]
    [InlineData("0A1B2C3D-4E5F-6071-8293-A4B5C6D7E8F9", "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9")]
    [InlineData("0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9", "0a1b2c3d-4e5f-6071-8293-a4b5c6d7e8f9")]
    public void ToGuidParse_NeverFails(string? text, string expected)
        => Assert.Equal(expected, text.ToGuidParse().ToString("D"));

    [Fact]
    public void HasAllTrophies_OnlyAtFour()
    {
        // The round is empty both times, so the answer rests on the count passed in.
        Assert.False(new Round().HasAllTrophies(TrophyCount.Three));
        Assert.True(new Round().HasAllTrophies(TrophyCount.Four));
    }
}
