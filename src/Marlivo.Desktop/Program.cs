/*
 * Passes the arguments to App.Run, whose result becomes the exit code.
 */
using Marlivo.Desktop;

return App.Run(args);
