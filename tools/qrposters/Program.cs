/*
 * Runs PosterCommand on the arguments and console streams; its result becomes the exit code.
 */
using Wispwatch.Tools.QrPosters;

return PosterCommand.Run(args, Console.Out, Console.Error);
