/*
 * Defines trophy counts, challenge reward kinds and weekdays.
 */
namespace Marlivo.Core.Entities;

public enum TrophyCount { None = 0, One = 1, Two = 2, Three = 3, Four = 4 }

public enum ChallengeReward { Money = 0, Timer = 1, Skip = 2, Bomb = 3, XP = 4 }

/// <summary>
/// Numbered like System.DayOfWeek, because ChallengeService casts today's weekday straight to it.
/// </summary>
public enum ChallengeOfWeekType { Sunday = 0, Monday = 1, Tuesday = 2, Wednesday = 3, Thursday = 4, Friday = 5, Saturday = 6 }
