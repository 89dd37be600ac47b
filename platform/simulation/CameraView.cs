namespace Wispwatch.Platform;

/// <summary>What the simulated camera sees from: the device, the phone's place and how it is held.</summary>
/// <param name="Device">The camera device.</param>
/// <param name="Latitude">Degrees.</param>
/// <param name="Longitude">Degrees.</param>
/// <param name="HeightMetres">Camera height above the ground, metres.</param>
/// <param name="Attitude">How a phone would be held whose back camera looked as this camera does (for the back cameras, how the
/// phone is held; for the front one, the phone turned half a turn about its top edge).</param>
/// <param name="VerticalFieldOfView">Degrees spanned by the picture's height, from the part of the sensor it is cut from and the focal length.</param>
/// <param name="Time">Simulated seconds since the phone started (for animated sources).</param>
public readonly record struct CameraView(CameraDevice Device, double Latitude, double Longitude, float HeightMetres, PhoneAttitude Attitude, float VerticalFieldOfView, double Time);
