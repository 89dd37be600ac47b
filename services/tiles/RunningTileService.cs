using Microsoft.AspNetCore.Builder;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Tiles;

/// <summary>A tile service that is listening; disposing it stops it and frees its port.</summary>
public sealed class RunningTileService : RunningService
{
    internal RunningTileService(WebApplication app, Uri baseAddress, TileCatalog catalog)
        : base(app)
    {
        BaseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        Catalog = catalog;
    }

    /// <summary>The address the service is bound to, ending in '/', e.g. http://127.0.0.1:41233/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The tilesets and their cache.</summary>
    public TileCatalog Catalog { get; }

    /// <summary>The full tile address template of a tileset, e.g. http://127.0.0.1:41233/wispwatch/{z}/{x}/{y}.png.</summary>
    public string TemplateOf(string tileset) =>
        BaseAddress.AbsoluteUri + (Catalog.Find(tileset) ?? throw new ArgumentException($"no tileset \"{tileset}\"", nameof(tileset))).RelativeTemplate;
}
