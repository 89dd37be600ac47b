// Sockets are served on the threads that wait on them (one per core), as a static file server's workers serve theirs:
// a tile from memory is then written without a hand-over to the thread pool, which cost about a fifth of a warm
// request's processor time and most of its rate on a crowded machine. Whatever may take longer (drawing, reading a
// region, the documents) the service hands to the thread pool itself. This must be set before the first socket is
// made; an operator's own choice in the environment stands.
const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
if (Environment.GetEnvironmentVariable(InlineCompletions) is null)
    Environment.SetEnvironmentVariable(InlineCompletions, "1");

return await Wispwatch.Services.Tiles.TileServiceHost.RunAsync(args);
