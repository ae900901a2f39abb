/*
 * Tells which game mode a round belongs to; Classic is the default.
 */
namespace Marlivo.Core.Entities.Match;

public enum ModuleType { Classic = 0, Rirov = 1, MiniGameTowerDefense = 2 }
