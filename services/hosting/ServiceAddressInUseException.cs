namespace Wispwatch.Services.Hosting;

/// <summary>A service could not listen because another program holds its address; the message names the address.</summary>
public sealed class ServiceAddressInUseException : IOException
{
    public ServiceAddressInUseException(string address, Exception? inner = null)
        : base($"the address {address} is already in use by another program", inner)
    {
        Address = address;
    }

    /// <summary>The listening address that was taken, as configured (e.g. "http://127.0.0.1:5080").</summary>
    public string Address { get; }
}
