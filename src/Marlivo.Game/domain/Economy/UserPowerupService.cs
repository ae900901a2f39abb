namespace Marlivo.Core.Services;

/// <summary>The signed-in user's power-up stock; it never goes below zero.</summary>
public sealed class UserPowerupService : ServiceBase
{
    private readonly UserRepository userRepository;

    public UserPowerupService(GameData data) : base(data)
    {
        userRepository = new UserRepository(data.Settings);
    }

    /// <summary>Adds <paramref name="amount"/> (negative to consume) to one stock and stores the user; no leaderboard publication.</summary>
    public void Update(PowerupType powerupType, int amount)
    {
        var signedIn = User ?? throw new InvalidOperationException("no signed-in user");
        // Read afresh because a purchase has just saved the new coin balance, which writing back
        // an older copy would undo.
        var user = userRepository.Get(signedIn.Id) ?? throw new InvalidOperationException($"no stored user {signedIn.Id}");
        switch (powerupType)
        {
            case PowerupType.Bomb: user.BombAmout = Clamp(user.BombAmout + amount); break;
            case PowerupType.PlusTimer: user.PlusTimerAmount = Clamp(user.PlusTimerAmount + amount); break;
            case PowerupType.Skip: user.SkipAmount = Clamp(user.SkipAmount + amount); break;
        }
        userRepository.Update(user);
    }

    /// <summary>The stored stock; 0 without a signed-in user.</summary>
    public (int Amount, PowerupType PowerupType) GetBy(PowerupType powerupType)
    {
        if (User is null) return (0, powerupType);
        User? user = userRepository.Get(User.Id);
        // A missing record reads as 0 here, whereas Update throws for it.
        var amount = user is null ? 0 : powerupType switch
        {
            PowerupType.Bomb => user.BombAmout,
            PowerupType.PlusTimer => user.PlusTimerAmount,
            PowerupType.Skip => user.SkipAmount,
            _ => 0,
        };
        return (amount, powerupType);
    }

    /// <summary>
    /// Stock 2 with amount -5 gives -3 and is stored as 0, so overconsumption raises no error.
    /// </summary>
    private static int Clamp(int stock) => stock < 0 ? 0 : stock;
}
