/*
 * Defines trophy, power-up and account-status values; balance reads answer HasBalance, successful
 * changes Success.
 */
namespace Marlivo.Core.Entities.Enum;

public enum TrophyType { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

public enum PowerupType { Bomb = 0, PlusTimer = 1, Skip = 2 }

public enum CheckingAccountStatus { Error = 0, Success = 1, UserNotHaveBalance = 2, HasBalance = 3 }
