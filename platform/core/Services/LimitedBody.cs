namespace Wispwatch.Platform;

/// <summary>Reads an HTTP answer's body up to a number of bytes, and no further: a service that sends without end costs a bounded buffer.</summary>
internal static class LimitedBody
{
    /// <summary>The body, at most <paramref name="limit"/> bytes; throws <see cref="AnswerTooLargeException"/> past it (and at once when the announced length is above it).</summary>
    public static async Task<byte[]> ReadAsync(HttpContent content, long limit, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit) throw new AnswerTooLargeException(limit);
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[(int)Math.Min(81920, limit + 1)];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > limit) throw new AnswerTooLargeException(limit);
            body.Write(buffer, 0, n);
        }
    }

    /// <summary>
    /// The text of a body read with <see cref="ReadAsync"/>, in the answer's character set (UTF-8 when it names none).
    /// Throws <see cref="ArgumentException"/> for a character set this system does not know.
    /// </summary>
    public static string Decode(HttpContent content, byte[] body)
    {
        var encoding = content.Headers.ContentType?.CharSet is { Length: > 0 } charset
            ? System.Text.Encoding.GetEncoding(charset.Trim('"'))
            : System.Text.Encoding.UTF8;
        return encoding.GetString(body);
    }
}
