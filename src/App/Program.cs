/*
 * Passes the command line to GameApp.Run, whose result becomes the process's exit code.
 */
using Knockabout.App;

return GameApp.Run(args);
