/*
 * Inherits the ModuleSettings values and defaults unchanged, including a QuestionScore of 10.
 */
namespace Marlivo.Core.MiniGames.TowerDefense.App.Settings;

public class ToweDefenseModuleSettings : Marlivo.Core.ModuleSettings
{
}
