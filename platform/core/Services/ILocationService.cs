namespace Wispwatch.Platform;

/// <summary>The phone's location service (GPS).</summary>
public interface ILocationService
{
    /// <summary>Whether the user has location turned on in the phone's settings.</summary>
    bool IsEnabledByUser { get; }
    /// <summary>Current state; <see cref="LocationServiceStatus.Initializing"/> right after <see cref="Start"/>.</summary>
    LocationServiceStatus Status { get; }
    /// <summary>Starts delivering readings with the desired accuracy and update distance, both in metres.</summary>
    void Start(float desiredAccuracyInMetres = 10f, float updateDistanceInMetres = 10f);
    /// <summary>Stops the service.</summary>
    void Stop();
    /// <summary>The last reading; meaningful while <see cref="Status"/> is Running.</summary>
    LocationReading LastData { get; }
}
