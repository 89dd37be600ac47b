namespace Wispwatch.Platform;

/// <summary>Asynchronous HTTP GET. The request completes later, between frames, with either an error description or the body.</summary>
public interface IHttpService
{
    /// <summary>Starts a GET of <paramref name="url"/>; the returned request can be yielded by a routine until done.</summary>
    HttpRequest Get(string url);
}
