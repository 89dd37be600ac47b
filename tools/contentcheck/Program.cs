/*
 * Passes the arguments and console writers on; the result becomes the exit code.
 */
using Wispwatch.Tools.ContentCheck;

return ContentCheckCommand.Run(args, Console.Out, Console.Error);
