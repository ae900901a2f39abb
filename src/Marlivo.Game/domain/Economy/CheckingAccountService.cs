namespace Marlivo.Core.Services;

/// <summary>The signed-in user's coin balance. Every operation re-reads the stored record before changing it.</summary>
public sealed class CheckingAccountService : ServiceBase
{
    private readonly UserService userService;

    public CheckingAccountService(GameData data) : base(data)
    {
        userService = new UserService(data);
    }

    /// <summary>A positive balance, or (UserNotHaveBalance, 0): callers never see a negative balance.</summary>
    public (CheckingAccountStatus Status, int Money) GetAvailableBalance()
    {
        var user = StoredUser();
        return user.Money > 0 ? (CheckingAccountStatus.HasBalance, user.Money) : (CheckingAccountStatus.UserNotHaveBalance, 0);
    }

    /// <summary>Applies a signed change (minus the price) when the balance covers its size.</summary>
    public CheckingAccountStatus Remove(int value)
    {
        var user = StoredUser();
        var available = Math.Max(user.Money, 0);
        if (Math.Abs((long)value) > available) return CheckingAccountStatus.UserNotHaveBalance;
        user.Money += value;
        Save(user);
        return CheckingAccountStatus.Success;
    }

    public CheckingAccountStatus Add(int value)
    {
        var user = StoredUser();
        user.Money += value;
        Save(user);
        return CheckingAccountStatus.Success;
    }

    public CheckingAccountStatus AddScore(float value)
    {
        var user = StoredUser();
        user.Score += value;
        Save(user);
        return CheckingAccountStatus.Success;
    }

    // The leaderboard publication runs on its own; nothing here waits for it.
    private void Save(User user) => userService.Update(user, static _ => { });

    private User StoredUser()
    {
        var signedIn = User ?? throw new InvalidOperationException("no signed-in user");
        return userService.GetBy(signedIn.Id) ?? throw new InvalidOperationException($"no stored user {signedIn.Id}");
    }
}
