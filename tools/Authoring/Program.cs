/*
 * Passes the arguments to Cli.Run and returns its result as the exit code.
 */
using Quorvel.Tessaline.Authoring.Commands;

return Cli.Run(args);
