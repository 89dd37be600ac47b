namespace Wispwatch.Platform;

/// <summary>A camera device.</summary>
/// <param name="Name">The device name used to open it.</param>
/// <param name="IsFrontFacing">True when it faces the user.</param>
/// <param name="Kind">For example "WideAngle", "Telephoto".</param>
/// <param name="SensorWidthMm">Physical sensor width in millimetres.</param>
/// <param name="SensorHeightMm">Physical sensor height in millimetres.</param>
/// <param name="FocalLengthsMm">Available focal lengths in millimetres.</param>
public sealed record CameraDevice(string Name, bool IsFrontFacing, string Kind, float SensorWidthMm, float SensorHeightMm, IReadOnlyList<float> FocalLengthsMm);
