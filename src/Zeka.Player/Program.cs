/*
 * Passes the arguments and both console writers to PlayerApp.Run, whose result becomes the exit
 * code.
 */
using Zeka.Player.Startup;

return PlayerApp.Run(args, Console.Out, Console.Error);
