return await Wispwatch.Services.Tiles.TileServiceHost.RunAsync(args);
