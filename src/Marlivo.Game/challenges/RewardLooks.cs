namespace Marlivo.Game.Challenges;

/// <summary>How each kind of reward looks: its picture, its colour and its name.</summary>
internal static class RewardLooks
{
    public static readonly (ChallengeReward Type, string Icon, Color32 Colour, string Caption)[] All =
    [
        (ChallengeReward.Money, "icons/coin", Palette.Accent, "Moedas"),
        (ChallengeReward.Timer, "powerups/extra_time", Palette.Primary, "Tempo extra"),
        (ChallengeReward.Skip, "powerups/skip", Palette.Right, "Pular pergunta"),
        (ChallengeReward.Bomb, "powerups/bomb", Palette.Coral, "Bomba"),
        (ChallengeReward.XP, "icons/xp", Palette.Primary, "Experiência"),
    ];
}
