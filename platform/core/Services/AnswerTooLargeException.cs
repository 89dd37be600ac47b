namespace Wispwatch.Platform;

/// <summary>An HTTP answer's body was longer than the request allows; the request ends with this as its error.</summary>
public sealed class AnswerTooLargeException(long limit)
    : Exception($"Answer too large: the service sent more than the {limit:N0} bytes allowed")
{
    /// <summary>The most bytes the request accepted.</summary>
    public long Limit { get; } = limit;
}
