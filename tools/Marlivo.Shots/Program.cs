using Marlivo.Shots;

return ShotRunner.Run(args);
