/*
 * Sets Brazilian formats before any scenario runs, then exits with ShotRunner's result.
 */
using Marlivo.Shots;

Marlivo.GameSetup.UseBrazilianFormatsWithoutALocale();
return ShotRunner.Run(args);
