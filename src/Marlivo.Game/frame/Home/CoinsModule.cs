namespace Marlivo.Module;

/// <summary>
/// Shows the signed-in player's coins in the Brazilian format ("4.000"), and keeps them live: the stored amount is
/// read again a few times a second, so a reward paid anywhere shows at once; a rise pops the counter.
/// </summary>
public sealed class CoinsModule : Component
{
    public const float PollInterval = 0.2f;

    public Label? CoinsText;
    public PunchAnimation? Punch;
    private int? _shown;
    private float _sinceRead;
    private string? _record, _player;
    private static readonly string PlayerKey = ApplicationCookieType.UserAuthenticationId.ToString();

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        _sinceRead += DeltaTime;
        if (_sinceRead < PollInterval) return;
        _sinceRead = 0;
        // Reading the record means parsing it: only when its stored text or the signed-in player changed.
        var record = Runtime.Settings.GetString(nameof(User), "");
        var player = Runtime.Settings.GetString(PlayerKey, "");
        if (ReferenceEquals(record, _record) && ReferenceEquals(player, _player)) return;
        Refresh();
    }

    public void Refresh()
    {
        _sinceRead = 0;
        _record = Runtime.Settings.GetString(nameof(User), "");
        _player = Runtime.Settings.GetString(PlayerKey, "");
        var coins = new UserService(Runtime.Data()).GetUserInfo()?.Money ?? 0;
        if (_shown == coins) return;
        if (_shown is { } before && coins > before) Punch?.Restart();
        _shown = coins;
        if (CoinsText is not null) CoinsText.Text = Format(coins);
    }

    private static readonly CultureInfo Brazilian = CultureInfo.GetCultureInfo("pt-BR");

    /// <summary>Coins as every counter shows them, in the game's own Brazilian format whatever the machine's.</summary>
    public static string Format(int coins) => coins.ToString("N0", Brazilian);
}
