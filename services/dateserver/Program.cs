// Runs the date service host; its result becomes the process's exit code.
return await Wispwatch.Services.Date.DateServiceHost.RunAsync(args);
