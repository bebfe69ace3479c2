/*
 * Runs the command line and returns its result as the exit code.
 */
using Zeka.Tools.Cli;

return ZekaCli.Run(args, ToolConsole.FromProcess());
