/*
 * Passes the arguments to Cli.Run and returns its result as the exit code.
 */
using Quorvel.Tessaline.Sounds;

return Cli.Run(args, Console.Out);
