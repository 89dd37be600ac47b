using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The simulated camera's picture drawn from a model of the surroundings, so that the AR and QR screens see the place
/// the phone stands in. <see cref="Surroundings"/> is a scene tree of its own (not a running screen) in metres about
/// <see cref="OriginLatitude"/>, <see cref="OriginLongitude"/>, in the AR screen's frame: x north, y up, z west
/// (left-handed), the ground at y = 0, so the city can be placed with the same projection as the AR objects. For every picture the phone's camera is placed where the phone stands, at the
/// view's height, looking out of the phone's back with the screen's top edge as its up and the view's field of view,
/// and <see cref="Drawer"/> draws the surroundings into the picture.
/// </summary>
public sealed class ScenePictureSource : ICameraPictureSource
{
    private readonly SceneObject _rig = new("Phone camera");
    private RenderTarget? _target;

    /// <summary>Creates a source over <paramref name="surroundings"/>, drawn by <paramref name="drawer"/> (on the processor when null).</summary>
    public ScenePictureSource(SceneObject surroundings, double originLatitude, double originLongitude, ISceneDrawer? drawer = null)
    {
        ArgumentNullException.ThrowIfNull(surroundings);
        if (!double.IsFinite(originLatitude) || originLatitude is < -90 or > 90) throw new ArgumentOutOfRangeException(nameof(originLatitude), $"latitude {originLatitude} is outside [-90, 90]");
        if (!double.IsFinite(originLongitude) || originLongitude is < -180 or > 180) throw new ArgumentOutOfRangeException(nameof(originLongitude), $"longitude {originLongitude} is outside [-180, 180]");
        Surroundings = surroundings;
        OriginLatitude = originLatitude;
        OriginLongitude = originLongitude;
        Drawer = drawer ?? new SoftwareSceneDrawer();
        Camera = _rig.AddComponent<Camera>();
        Camera.ClearMode = CameraClearMode.Sky;
        Camera.NearClip = 0.1f;
        Camera.FarClip = 3000f;
    }

    /// <summary>The model of the surroundings.</summary>
    public SceneObject Surroundings { get; }
    /// <summary>Latitude in degrees of the surroundings' origin.</summary>
    public double OriginLatitude { get; }
    /// <summary>Longitude in degrees of the surroundings' origin.</summary>
    public double OriginLongitude { get; }
    /// <summary>What draws the pictures.</summary>
    public ISceneDrawer Drawer { get; }
    /// <summary>Ambient light and sky of the surroundings.</summary>
    public RenderSettings Rendering { get; } = new();
    /// <summary>The phone's camera as placed for the last picture; its clear mode, clip planes and culling mask may be changed.</summary>
    public Camera Camera { get; }

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        var (position, rotation) = Pose(view);
        Camera.Transform.Position = position;
        Camera.Transform.Rotation = rotation;
        Camera.FieldOfView = view.VerticalFieldOfView;
        if (_target?.Texture != target) _target = new RenderTarget(target);
        Camera.Target = _target;
        Drawer.Draw(Surroundings, Camera, Rendering);
    }

    /// <summary>
    /// Where the camera of <paramref name="view"/> stands in the surroundings (metres: x north, y up, z west) and how it
    /// is turned (its +z out of the phone's back, its +y along the screen's top edge).
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Pose(CameraView view)
    {
        var (north, east) = GeoSteps.MetresFrom(OriginLatitude, OriginLongitude, view.Latitude, view.Longitude);
        var phone = view.Attitude.ToQuaternion(); // phone frame into east-north-up
        var back = Vector3.Transform(-Vector3.UnitZ, phone);
        var top = Vector3.Transform(Vector3.UnitY, phone);
        // East-north-up (right-handed) to x north, y up, z west (left-handed).
        static Vector3 Frame(Vector3 enu) => new(enu.Y, enu.Z, -enu.X);
        return (new Vector3((float)north, view.HeightMetres, (float)-east), Rotations.LookRotation(Frame(back), Frame(top)));
    }
}
