/*
 * Pins the rules for coins and power-up stock: a payment needs full cover, stock stays between
 * zero and ten, and units that do not fit come back as 100 coins each. All tests but the last sign
 * in first, set money and stock through Edit, call a service built on the runtime data, and read
 * the outcome with StoredUser. The last one shows why the order matters: without a signed-in user,
 * changes throw.
 */
namespace Marlivo.Game.Tests.Domain;

public sealed class EconomyTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every InlineData row gets its own host,
    /// disposed after it.
    /// </summary>
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Overwrites the balance without going through a service, which lets a row start in debt.
    /// </summary>
    private void Coins(int money) => _host.Edit(u => u.Money = money);

    /// <summary>
    /// The amount is passed as a negative number. 100 with -101 would leave -1, so it is refused
    /// and the 100 stays; removing 0 succeeds even at -5. The int.MinValue row catches a check that
    /// negates the amount: unchecked, -int.MinValue is int.MinValue again, and a balance of 0 would
    /// seem to cover it.
    /// </summary>
    [Theory]
    [InlineData(100, -100, CheckingAccountStatus.Success, 0)]
    [InlineData(100, -101, CheckingAccountStatus.UserNotHaveBalance, 100)]
    [InlineData(0, -1, CheckingAccountStatus.UserNotHaveBalance, 0)]
    [InlineData(-5, -1, CheckingAccountStatus.UserNotHaveBalance, -5)]
    [InlineData(-5, 0, CheckingAccountStatus.Success, -5)]
    [InlineData(0, int.MinValue, CheckingAccountStatus.UserNotHaveBalance, 0)]
    public void Remove_NeedsTheBalanceToCoverTheAmount(int money, int value, CheckingAccountStatus status, int left)
    {
        _host.SignIn();
        Coins(money);
        Assert.Equal(status, new CheckingAccountService(_host.Runtime.Data()).Remove(value));
        Assert.Equal(left, _host.StoredUser().Money);
    }

    /// <summary>
    /// A debt of 7 reads as 0 with the same status as an empty account; only the report is raised
    /// to zero.
    /// </summary>
    [Theory]
    [InlineData(40, CheckingAccountStatus.HasBalance, 40)]
    [InlineData(0, CheckingAccountStatus.UserNotHaveBalance, 0)]
    [InlineData(-7, CheckingAccountStatus.UserNotHaveBalance, 0)]
    public void Balance_IsNeverReportedNegative(int money, CheckingAccountStatus status, int reported)
    {
        _host.SignIn();
        Coins(money);
        Assert.Equal((status, reported), new CheckingAccountService(_host.Runtime.Data()).GetAvailableBalance());
    }

    [Fact]
    public void StockBelowTen_CanBeBought_AndCoinsMoveFirst()
    {
        _host.SignIn();
        _host.Edit(u => { u.Money = 30; u.BombAmout = 9; });
        var checkout = new CheckoutService(_host.Runtime.Data());

        Assert.True(checkout.CanRealisePurchase(PowerupType.Bomb));
        Assert.Equal(CheckingAccountStatus.Success, checkout.Purchase(PowerupType.Bomb, 20, 1));
        Assert.Equal((10, 10), (_host.StoredUser().Money, _host.StoredUser().BombAmout));
        // Ten bombs fill the stock, so the answer turns false although 10 coins are left.
        Assert.False(new CheckoutService(_host.Runtime.Data()).CanRealisePurchase(PowerupType.Bomb));

        // A price of 11 against 10 coins: the refusal must leave both the coins and the Skip stock
        // as they were.
        Assert.Equal(CheckingAccountStatus.UserNotHaveBalance, new CheckoutService(_host.Runtime.Data()).Purchase(PowerupType.Skip, 11, 1));
        Assert.Equal((10, 0), (_host.StoredUser().Money, _host.StoredUser().SkipAmount));
    }

    [Fact]
    public void Stock_NeverGoesBelowZero()
    {
        _host.SignIn();
        _host.Edit(u => u.PlusTimerAmount = 2);
        var powerups = new UserPowerupService(_host.Runtime.Data());
        // Update takes a signed change and stops at zero instead of throwing: 0 - 1 and 2 - 5 both
        // end at 0.
        powerups.Update(PowerupType.Skip, -1);
        powerups.Update(PowerupType.PlusTimer, -5);
        Assert.Equal((0, PowerupType.Skip), powerups.GetBy(PowerupType.Skip));
        Assert.Equal(0, powerups.GetBy(PowerupType.PlusTimer).Amount);
    }

    /// <summary>
    /// After the reward and its amount come the stock before, the stock after, the coins paid and
    /// the text shown. A reward of 2 at stock 9 keeps one, reaching 10, and pays the other as 100
    /// coins, so the text says "x1 +100 moedas"; 3 at stock 10 keeps none and pays 300.
    /// </summary>
    [Theory]
    [InlineData(ChallengeReward.Bomb, 2, 7, 9, 0, "x2")]
    [InlineData(ChallengeReward.Bomb, 2, 9, 10, 100, "x1 +100 moedas")]
    [InlineData(ChallengeReward.Skip, 3, 10, 10, 300, "Estoque cheio: +300 moedas")]
    [InlineData(ChallengeReward.Timer, 1, 10, 10, 100, "Estoque cheio: +100 moedas")]
    public void APowerUpReward_FillsTheStockUpToItsLimit_AndPaysTheRestAsCoins(ChallengeReward reward, int amount, int stock, int after, int coins, string text)
    {
        _host.SignIn();
        // Money starts at 0 so that the final balance is exactly the coins paid out.
        _host.Edit(u => { u.Money = 0; u.BombAmout = stock; u.SkipAmount = stock; u.PlusTimerAmount = stock; });

        Assert.Equal(text, ChallengeModule.PayReward(new CheckoutService(_host.Runtime.Data()), reward, amount));

        var user = _host.StoredUser();
        // The default arm reads the timer stock, so a row with a further kind of reward needs its
        // own arm here.
        var kept = reward switch { ChallengeReward.Bomb => user.BombAmout, ChallengeReward.Skip => user.SkipAmount, _ => user.PlusTimerAmount };
        Assert.Equal((after, coins), (kept, user.Money));
        // The next sign-in cuts nothing: no reward went past the limit it keeps.
        _host.SignIn();
        Assert.Equal(user.BombAmout + user.SkipAmount + user.PlusTimerAmount,
            _host.StoredUser().BombAmout + _host.StoredUser().SkipAmount + _host.StoredUser().PlusTimerAmount);
    }

    [Theory]
    [InlineData(250, 1, CheckingAccountStatus.UserNotHaveBalance, 250, 1)]
    [InlineData(300, 1, CheckingAccountStatus.Success, 0, 3)]
    // At 9 one unit of each fits; the other comes back as 100 coins, so the next sign-in trims nothing paid for.
    [InlineData(300, 9, CheckingAccountStatus.Success, 300, 10)]
    public void Bundle_PaysOnceForEveryStock(int money, int had, CheckingAccountStatus status, int left, int stock)
    {
        _host.SignIn();
        _host.Edit(u => { u.Money = money; u.BombAmout = had; u.SkipAmount = had; u.PlusTimerAmount = had; });
        // The bundle costs 300 and holds 2 of each power-up. From 1 each stock reaches 3. From 9
        // one unit of each of the three is left over, so 300 - 300 + 3 × 100 leaves 300 coins. At
        // 250 coins nothing changes.
        Assert.Equal(status, new CheckoutService(_host.Runtime.Data()).PurchaseBundle(300, 2));
        var user = _host.StoredUser();
        Assert.Equal((left, stock, stock, stock), (user.Money, user.BombAmout, user.SkipAmount, user.PlusTimerAmount));
        _host.SignIn();
        Assert.Equal(stock, _host.StoredUser().BombAmout);
    }

    /// <summary>
    /// 724 + 12.5 is 736.5, which float holds exactly, so plain equality works. The rating goes out
    /// as a whole number, the score times 100: 73650.
    /// </summary>
    [Fact]
    public void Rewards_AddCoinsAndScore_AndPublishTheRating()
    {
        _host.SignIn();
        _host.Edit(u => u.Score = 724);
        var checkout = new CheckoutService(_host.Runtime.Data());
        Assert.Equal(CheckingAccountStatus.Success, checkout.Reward(15));
        Assert.Equal(CheckingAccountStatus.Success, checkout.RewardScore(12.5f));
        Assert.Equal((15, 736.5f), (_host.StoredUser().Money, _host.StoredUser().Score));
        Assert.Equal(73650L, _host.Games.Reported.Last().Score);
    }

    /// <summary>
    /// Reading without a user falls back to 0, while a change throws instead of returning a status.
    /// Assert.Throws wants exactly InvalidOperationException; a derived type would fail the test.
    /// </summary>
    [Fact]
    public void WithoutASignedInUser_StockReadsZero_AndChangesFail()
    {
        Assert.Equal(0, new UserPowerupService(_host.Runtime.Data()).GetBy(PowerupType.Bomb).Amount);
        Assert.Throws<InvalidOperationException>(() => new CheckingAccountService(_host.Runtime.Data()).Add(10));
        Assert.Throws<InvalidOperationException>(() => new UserPowerupService(_host.Runtime.Data()).Update(PowerupType.Bomb, 1));
    }
}
