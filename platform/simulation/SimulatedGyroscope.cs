using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>The simulated attitude sensor: reports the simulated phone's attitude while enabled, identity while off.</summary>
public sealed class SimulatedGyroscope : IGyroscope
{
    private readonly SimulatedPhone _phone;

    internal SimulatedGyroscope(SimulatedPhone phone) => _phone = phone;

    /// <inheritdoc />
    public bool IsSupported { get; set; } = true;
    /// <inheritdoc />
    public bool Enabled { get; set; }
    /// <inheritdoc />
    public Quaternion Attitude => Enabled && IsSupported ? _phone.Attitude.ToQuaternion() : Quaternion.Identity;
}
