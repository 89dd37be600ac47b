/// <summary>The offer codes' key is missing or cannot be used. The message never holds the key.</summary>
public sealed class OfferCodeKeyException : Exception
{
    public OfferCodeKeyException(string message) : base(message) { }
}
