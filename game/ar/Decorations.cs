/*
 * Start builds one anchor per decoration of the area current at that moment and enters it in the
 * order list and both dictionaries, which Update then relies on every frame. Movement is worked
 * out on the content point and copied to its anchor as latitude and longitude, while turning is
 * written straight to the anchor's rotation. Update rereads the current area only to learn whether
 * its spirit is captured.
 */
using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// Places every decoration of the current area at its coordinates on the AR screen, turns and moves the ones that are
/// not signs, and hides them all once the spirit is caught.
/// </summary>
public class Decorations : Component
{
    /// <summary>The empty geo-anchored object copied for each decoration.</summary>
    public LocativeTarget? prefab;
    public Dictionary<ARPoint, LocativeTarget> decorations = new();
    /// <summary>
    /// Heading in degrees reached so far, kept without the 90 added when it is applied.
    /// </summary>
    public Dictionary<ARPoint, float> currentRotations = new();

    // The points in content order, so the frame's walk neither allocates nor depends on hashing.
    private readonly List<ARPoint> _order = new();

    protected override void Start()
    {
        if (LocationHandle.currentArea is not { } area || prefab == null) return;
        foreach (var point in area.decorations)
        {
            var copy = prefab.SceneObject.Clone(SceneObject);
            copy.Name = "Decoration " + point.model;
            copy.SetActive(true);
            var target = copy.GetComponent<LocativeTarget>()!;
            target.altitude = point.elevation;
            var centre = point.Centre ?? point.currentPosition;
            target.latitude = centre.Latitude;
            target.longitude = centre.Longitude;
            if (Host.Loader.LoadModel("DecorationPrefabs/" + point.model) is { } template)
            {
                // The turn and the shortened sound range go on a clone; on a shared template, a
                // second decoration of the same model would get 0.75 × 0.75 = 0.5625 of the range.
                var model = template.Clone();
                model.SetParent(copy, keepWorld: true);
                if (point.facing != -1) model.Transform.LocalRotation = Rotations.AngleAxis(point.facing, Vector3.UnitY);
                if (model.GetComponentInChildren<AudioSource>(includeInactive: true) is { } voice) voice.MaxDistance *= 0.75f;
            }
            else Host.Log.Warning($"ar: the decoration model \"DecorationPrefabs/{point.model}\" is missing");
            // Set after the model is attached, because keepWorld would otherwise cancel the scale
            // out.
            copy.Transform.LocalScale = new Vector3(point.scale);
            decorations[point] = target;
            currentRotations[point] = 0;
            _order.Add(point);
        }
    }

    protected override void Update()
    {
        if (LocationHandle.currentArea is not { } area) return;
        bool caught = area.arPoint?.status == ARPointStatus.Captured;
        var camera = Screen is { } screen ? Camera.Main(screen) : null;
        float dt = Host.Time.DeltaTime;
        foreach (var point in _order)
        {
            var target = decorations[point];
            var o = target.SceneObject;
            if (caught)
            {
                if (o.ActiveSelf) o.SetActive(false);
                continue;
            }
            if (point.facing == -1 && camera != null)
            {
                var d = o.Transform.Position - camera.Transform.Position;
                // Straight above or below the camera there is no horizontal direction, so 0 is
                // used. An offset of (1, 0, 0) gives 90, hence a yaw of 0 below.
                float psi = d.X * d.X + d.Z * d.Z < 1e-12f ? 0f : (float)CoordinateHelpers.NormaliseBearing(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
                o.Transform.LocalRotation = Rotations.Euler(90, psi - 90, 90);
            }
            // Signs stay where Start put them; for the others, the rotation written last replaces
            // the camera-facing one.
            if (point.ghoulType == "sign") continue;
            point.movePoint(point.movementSpeed * dt);
            target.latitude = point.currentLatitude;
            target.longitude = point.currentLongitude;
            // The result is fed back next frame, so the turn continues from where it got to.
            float heading = Towards.Heading(currentRotations[point], point.travelDirection, 1f);
            currentRotations[point] = heading;
            o.Transform.LocalRotation = Rotations.AngleAxis((float)CoordinateHelpers.NormaliseLongitude(heading) + 90f, Vector3.UnitY);
        }
    }
}
