using Wispwatch.Platform;

/// <summary>
/// Opens web addresses that come from content. Only absolute http and https addresses go to the phone's browser; any
/// other text (a file path, a script, an app link) is refused and logged, so content cannot make the phone run
/// something else.
/// </summary>
public static class WebAddress
{
    /// <summary>True when <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Hands <paramref name="address"/> to the browser, or logs why it is refused; answers whether it was handed on.</summary>
    public static bool Open(EngineHost host, string? address)
    {
        if (!IsWebAddress(address))
        {
            host.Log.Warning($"refused to open \"{address}\": only http and https web addresses are opened");
            return false;
        }
        host.Services.App.OpenUrl(address!);
        return true;
    }
}
