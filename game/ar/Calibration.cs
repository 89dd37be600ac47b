using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// Watches the magnetometer while the player searches: while the measured field keeps away from the earth's expected
/// strength, the player is asked to move the phone in circles so that it calibrates its compass. Checks once every 60
/// readings; a phone that collected bad checks must work its count back down to 0 before a good check counts.
/// </summary>
public class Calibration : Component
{
    public const string Message = "Phone requires calibration, please move the phone around in circles to improve.";
    /// <summary>The expected field strength, microtesla.</summary>
    public const float MagneticField = 49.69728f;
    /// <summary>The ceiling of <see cref="ErrorCount"/>.</summary>
    public const int ErrorThreashold = 10;

    public Text? calibrationText;
    public RectTransform? statusText;
    public List<Vector3> magnetometerReadings = new(60);
    public int ErrorCount;
    public bool calibrated;

    protected override void Start()
    {
        magnetometerReadings.Clear();
        Host.Services.Compass.Enabled = true;
    }

    protected override void Update()
    {
        if (LocationHandle.currentArea?.arPoint?.status == ARPointStatus.Captured || calibrated)
        {
            if (calibrationText != null && calibrationText.SceneObject.ActiveSelf) calibrationText.SceneObject.SetActive(false);
            return;
        }
        magnetometerReadings.Add(Host.Services.Compass.RawVector);
        if (magnetometerReadings.Count < 60) return;
        if (Check(Average(magnetometerReadings)))
        {
            if (calibrationText != null && calibrationText.SceneObject.ActiveSelf)
            {
                calibrationText.SceneObject.SetActive(false);
                MoveStatus(200, -105);
            }
            Enabled = false;
            Host.Services.Compass.Enabled = false;
            calibrated = true;
        }
        else
        {
            MoveStatus(150, -155);
            if (calibrationText != null)
            {
                calibrationText.SceneObject.SetActive(true);
                calibrationText.Content = Message;
            }
        }
        magnetometerReadings.Clear();
    }

    private void MoveStatus(float height, float y)
    {
        if (statusText == null || statusText.SizeDelta.Y == height) return;
        statusText.SizeDelta = statusText.SizeDelta with { Y = height };
        statusText.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// The per-axis mean taken as the first reading plus the mean signed angle difference of the others from it, which
    /// for readings within 180 of the first (as magnetometer readings are) is the plain mean.
    /// </summary>
    public static Vector3 Average(IReadOnlyList<Vector3> readings)
    {
        int n = readings.Count;
        if (n == 0) return Vector3.Zero;
        var first = readings[0];
        double x = 0, y = 0, z = 0;
        for (int i = 1; i < n; i++)
        {
            x += CoordinateHelpers.AngleDifference(first.X, readings[i].X);
            y += CoordinateHelpers.AngleDifference(first.Y, readings[i].Y);
            z += CoordinateHelpers.AngleDifference(first.Z, readings[i].Z);
        }
        return new Vector3((float)(first.X + x / n), (float)(first.Y + y / n), (float)(first.Z + z / n));
    }

    /// <summary>
    /// Judges one average: true (calibrated) when its strength is within 5 of the expected one and no bad checks are
    /// outstanding; otherwise counts a bad check (capped at 10) or works the count down by 1, 2 or 3 the closer it is.
    /// </summary>
    public bool Check(Vector3 average)
    {
        float e = MathF.Abs(average.Length() - MagneticField);
        if (e > 5)
        {
            ErrorCount = Math.Min(ErrorCount + 1, ErrorThreashold);
            return false;
        }
        if (ErrorCount <= 0) return true;
        ErrorCount -= e >= 3 ? 1 : e >= 1 ? 2 : 3;
        ErrorCount = Math.Clamp(ErrorCount, 0, ErrorThreashold);
        return false;
    }
}
