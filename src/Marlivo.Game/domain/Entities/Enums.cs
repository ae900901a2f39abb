/*
 * Fixes the numeric values of the trophies, power-ups, account results, challenge kinds and game
 * modes that entities and services share.
 */
namespace Marlivo.Core.Entities.Enum
{
    public enum TrophyType { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

    public enum PowerupType { Bomb = 0, PlusTimer = 1, Skip = 2 }

    public enum CheckingAccountStatus { Error = 0, Success = 1, UserNotHaveBalance = 2, HasBalance = 3 }
}

namespace Marlivo.Core.Entities
{
    public enum TrophyCount { None = 0, One = 1, Two = 2, Three = 3, Four = 4 }

    public enum ChallengeReward { Money = 0, Timer = 1, Skip = 2, Bomb = 3, XP = 4 }

    /// <summary>
    /// Numbered like System.DayOfWeek, because ChallengeService casts today's weekday straight to
    /// it: Wednesday is 3 in both.
    /// </summary>
    public enum ChallengeOfWeekType { Sunday = 0, Monday = 1, Tuesday = 2, Wednesday = 3, Thursday = 4, Friday = 5, Saturday = 6 }
}

namespace Marlivo.Core.Entities.Match
{
    public enum ModuleType { Classic = 0, Rirov = 1, MiniGameTowerDefense = 2 }
}
