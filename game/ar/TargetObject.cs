using System.Collections;
using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// The capture on the AR screen: shows the current area's spirit at its real position in the camera view, tells the
/// player what to do in one status line, and walks the spirit through finding (kept in view within its capture range
/// for 4 seconds), restraint (pulled in front of the phone), aiming at the bottle on the ground, and bottling. When the
/// spirit is caught the area is marked completed and the key made of its id and "Complete" is stored.
/// </summary>
public class TargetObject : Component
{
    public const string SearchingText = "Move Around to try and find the spirit.";
    public const string TooFarText = "Move Around to try and find the spirit. \n\nYou might need to get a bit closer before you can see it.";
    public const string BeyondRangeText = "There might be something in that direction, move closer to take a look.";
    public const string FoundText = "You have found a spirit keep it in view to capture it.\n";
    public const string RestrainingText = "The spirit is being restrained.";
    public const string RestrainedText = "The spirit is restrained point your phone at the bottle on the ground to capture it.";
    public const string LeftAreaText = "you are moving too far from the spirit";
    public const string CaughtText = "Well Done! You caught ";

    // The countdown's texts, made once: the status line is set every frame while the spirit is counted.
    private static readonly string[] Countdown = [FoundText + "0", FoundText + "1", FoundText + "2", FoundText + "3"];

    /// <summary>How far a caught spirit is lifted off its anchor, in the anchor's units (0.048 m at its scale of 0.8).</summary>
    private const float InBottleLift = 0.06f;

    /// <summary>The uniform scale a restrained spirit shrinks to.</summary>
    private const float RestrainedScale = 0.17f;

    /// <summary>
    /// Screen x and y of the centre of the view square, with z = 1 as the depth in front of the
    /// camera. CentrePoint turns it into the world point the spirit is pulled to and held at.
    /// </summary>
    public Vector3 centreScreen;
    public HuntArea? currentArea;
    public LocativeTarget? currentTarget;
    /// <summary>
    /// Set while a count is running with the spirit in view, so that Search resets the text and the
    /// count once when the view is lost, not on every frame.
    /// </summary>
    public bool onScreen;
    /// <summary>Below 4: seconds in view; 4: restraint starts; above 4: frames of restraint.</summary>
    public float captureCount;
    public SceneObject? targetModel;
    /// <summary>Heading of a moving spirit, degrees.</summary>
    public float currentRotation;
    public AudioSource? sound;
    public ChangeAnimation? Animation;
    public Renderer? Renderer;
    public Text? StatusText;
    /// <summary>
    /// The anchor object that carries the model from restraint onwards. It is unrelated to the bool
    /// of the same name on LocativeTarget, which freezes a pinned object.
    /// </summary>
    public SceneObject? staticPosition;
    public SceneObject? bottlePosition;
    public SceneObject? finishedPanel;
    public SceneObject? screenOverlay;
    public SceneObject? arrowPosition;
    public SceneObject? backButton;
    public SceneObject? safetyPanel;
    public float warningTimer = 5;
    public float backButtonShowTimer = 5;
    /// <summary>
    /// Counts down only while the spirit is within 0.1 of its goal over the bottle, from 2 through
    /// 0 to −1.8. The sign matters: below zero the cork is shown.
    /// </summary>
    public float captureTime = 2;
    public float nextSound;
    /// <summary>
    /// Written only by AreaWatch. While false, Update runs none of the capture handlers, so a count
    /// or a pull stands still and resumes on return.
    /// </summary>
    public bool inArea = true;
    /// <summary>
    /// Distance from the spirit to the hold point when restraint began; Pull picks its shrinking
    /// rate from it.
    /// </summary>
    public float distanceWhenRestrained;

    /// <summary>The caption of the area's spoken introduction; none when the layout has none.</summary>
    public Text? IntroCaption;
    /// <summary>What holds the caption: shown while the introduction plays, so the capture can be played without sound.</summary>
    public SceneObject? IntroCaptionPanel;

    private ARPoint Spirit => currentArea!.arPoint!;

    protected override void Start()
    {
        currentArea = LocationHandle.currentArea
            ?? throw new InvalidOperationException("the AR capture opened without a current hunt area");
        var spirit = currentArea.arPoint
            ?? throw new InvalidOperationException($"hunt area \"{currentArea.LocationID}\" has no spirit to catch");
        currentTarget = SceneObject.GetComponent<LocativeTarget>() ?? SceneObject.AddComponent<LocativeTarget>();
        currentTarget.latitude = spirit.currentPosition.Latitude;
        currentTarget.longitude = spirit.currentPosition.Longitude;
        currentTarget.altitude = spirit.elevation;

        var loader = Host.Loader;
        var template = loader.LoadModel("TargetPrefabs/" + spirit.model);
        if (template == null) Host.Log.Error($"ar: the spirit's model \"TargetPrefabs/{spirit.model}\" is missing, so it cannot be seen");
        targetModel = template?.Clone() ?? new SceneObject("MissingSpirit");
        targetModel.SetParent(SceneObject);
        targetModel.SiblingIndex = 0;
        targetModel.Transform.LocalPosition = Vector3.Zero;
        targetModel.Transform.LocalRotation = Quaternion.Identity;
        Renderer = targetModel.GetComponentInChildren<Renderer>();

        bool silent = spirit.sound.ToLowerInvariant() == "none";
        var spiritVoice = silent ? null : loader.LoadSound("Sounds/" + spirit.sound);
        sound = SceneObject.GetComponent<AudioSource>();
        if (sound != null)
        {
            if (silent) sound.Enabled = false;
            else
            {
                sound.Clip = spiritVoice;
                nextSound = 5 + 10 * Host.Random.Value;
            }
        }

        // The model's clips call out with the same voice when it is restrained and when it is caught.
        Animation = ChangeAnimation.AttachTo(targetModel, spiritVoice);
        Animation.startAnimation();

        if (!string.IsNullOrEmpty(currentArea.intro) && screenOverlay?.GetComponent<AudioSource>() is { } voice)
        {
            voice.Clip = loader.LoadSound("Sounds/" + currentArea.intro);
            voice.Play();
            voice.Loop = false;
            if (IntroCaption != null) IntroCaption.Content = CaptionOf(currentArea.intro);
        }

        spirit.status = spirit.movementSpeed > 0 ? ARPointStatus.Moving : ARPointStatus.Static;
        StartRoutine(AreaWatch());
        ResetText(false);
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        centreScreen = new Vector3(w / 2, h - w / 2, 1);
        if (bottlePosition is { Children.Count: > 1 } bottle) _corkSeat = bottle.Children[1].Transform.LocalPosition;
    }

    /// <summary>
    /// Returns an empty text when the clip has no caption; Update then keeps the caption panel
    /// hidden even while the voice plays.
    /// </summary>
    private string CaptionOf(string clip)
    {
        var bytes = Host.Resources.LoadBytes("Captions/" + clip, ResourceKind.Text);
        return bytes == null ? "" : System.Text.Encoding.UTF8.GetString(bytes).Trim();
    }

    /// <summary>Shows the searching text, with the hint to come closer when the spirit is hidden for its distance.</summary>
    public void ResetText(bool tooFar) => SetStatus(tooFar ? TooFarText : SearchingText);

    /// <summary>
    /// Writes only on a change, since Found calls it every frame with what is mostly the same text.
    /// </summary>
    private void SetStatus(string text)
    {
        if (StatusText != null && StatusText.Content != text) StatusText.Content = text;
    }

    /// <summary>Every half second until the spirit is restrained: hides it while the player is more than 5 m outside the area.</summary>
    private IEnumerator AreaWatch()
    {
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            if (Spirit.status is ARPointStatus.Restrained or ARPointStatus.Capturing or ARPointStatus.Captured) yield break;
            if (LocativeGPS.Instance is { } rig)
            {
                var user = UserPosition(rig);
                if (!currentArea!.ContainsPoint(user) && currentArea.ClosestDistanceTo(user, DistanceUnit.Kilometres) > 0.005)
                {
                    if (inArea)
                    {
                        targetModel?.SetActive(false);
                        SetStatus(LeftAreaText);
                        arrowPosition?.SetActive(true);
                        inArea = false;
                    }
                }
                else if (!inArea)
                {
                    targetModel?.SetActive(true);
                    ResetText(false);
                    arrowPosition?.SetActive(false);
                    inArea = true;
                }
            }
            yield return wait;
        }
    }

    // The player's position as a coordinate, made again only when the rig's position has changed.
    private MapCoordinate? _user;

    private MapCoordinate UserPosition(LocativeGPS rig)
    {
        if (_user == null || _user.Latitude != rig.latitude || _user.Longitude != rig.longitude) _user = new MapCoordinate(rig.latitude, rig.longitude);
        return _user;
    }

    protected override void Update()
    {
        if (currentArea?.arPoint == null || Screen is not { } screen || Camera.Main(screen) is not { } camera) return;
        float dt = Host.Time.DeltaTime;
        if (IntroCaptionPanel != null)
        {
            bool speaking = screenOverlay?.GetComponent<AudioSource>() is { IsPlaying: true } && IntroCaption is { Content.Length: > 0 };
            if (IntroCaptionPanel.ActiveSelf != speaking) IntroCaptionPanel.SetActive(speaking);
        }
        if (safetyPanel is { ActiveSelf: true })
        {
            SafetyWarning(camera, dt);
            return;
        }
        if (inArea)
        {
            switch (Spirit.status)
            {
                case ARPointStatus.Static:
                    Transform.Rotation = FacingCamera(SeenAt, camera);
                    Search(camera, screen, dt);
                    break;
                case ARPointStatus.Moving:
                    MoveAlongPath(dt);
                    Search(camera, screen, dt);
                    break;
                case ARPointStatus.Restrained: AimAtBottle(camera, dt); break;
                case ARPointStatus.Capturing: Bottling(camera, dt); break;
                case ARPointStatus.Captured: Captured(camera, dt); break;
            }
            // After the handler has turned the spirit, so the model is drawn where it is put.
            if (Spirit.status is ARPointStatus.Static or ARPointStatus.Moving) KeepReadable();
            if (Spirit.status != ARPointStatus.Captured && Animation is { isVisible: true } && sound is { Enabled: true })
            {
                nextSound -= dt;
                if (nextSound <= 0)
                {
                    nextSound = 10 + 10 * Host.Random.Value;
                    sound.Play();
                }
            }
        }
        else if (LocativeGPS.Instance is { } rig && arrowPosition != null)
        {
            PointArrow(rig, camera);
        }
    }

    /// <summary>
    /// With the timer starting at 5, the bottle and this object are held at depth 3 before the
    /// camera for about 4 seconds and then no longer repositioned here for the last one. At zero
    /// the panel and the bottle are hidden; PlaceBottle shows the bottle again later.
    /// </summary>
    private void SafetyWarning(Camera camera, float dt)
    {
        if (warningTimer <= 0)
        {
            safetyPanel!.SetActive(false);
            bottlePosition?.SetActive(false);
            return;
        }
        warningTimer -= dt;
        if (warningTimer > 1)
        {
            bottlePosition?.SetActive(true);
            var ahead = camera.ScreenToWorldPoint(new Vector3(Host.ScreenWidth / 2f, 0.75f * Host.ScreenHeight, 3));
            if (bottlePosition != null) bottlePosition.Transform.Position = ahead;
            Transform.Position = ahead;
        }
    }

    private void PointArrow(LocativeGPS rig, Camera camera)
    {
        arrowPosition!.Transform.Position = CentrePoint(camera);
        var user = UserPosition(rig);
        var edge = currentArea!.ClosestPointTo(user);
        var centre = currentArea.Centre ?? edge;
        var halfway = new MapCoordinate((edge.Latitude + centre.Latitude) / 2, (edge.Longitude + centre.Longitude) / 2);
        var (a, b) = LocativeTarget.mapToGame(halfway, user);
        arrowPosition.Transform.LocalRotation = Rotations.LookRotation(new Vector3(a, camera.Transform.Position.Y, b), Vector3.UnitY);
    }

    /// <summary>The world point 1 metre in front of the camera under the centre of the view square.</summary>
    private Vector3 CentrePoint(Camera camera) => camera.ScreenToWorldPoint(centreScreen);

    /// <summary>The rotation about the vertical axis that turns an object's front (+z) towards the camera.</summary>
    private static Quaternion FacingCamera(Vector3 position, Camera camera)
    {
        // The offset runs from camera to object, so its heading points away from the camera and
        // the added 180° turns the front back. An object straight along +z has heading 0 and is
        // turned to 180°, facing −z. Directly above or below the camera there is no heading, and 0
        // is used.
        var d = position - camera.Transform.Position;
        float heading = d.X * d.X + d.Z * d.Z < 1e-12f ? 0f : MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        return Rotations.AngleAxis(heading + 180f, Vector3.UnitY);
    }

    private static void FaceCamera(Transform transform, Camera camera) => transform.Rotation = FacingCamera(transform.Position, camera);

    /// <summary>The nearest the spirit's model is drawn to the player, metres: all of it fits the view from there.</summary>
    public const float NearestShown = 3f;

    // Which way the model is pushed out when the spirit stands on the player: the last way it was seen.
    private Vector2 _awayFromPlayer = Vector2.UnitX;

    /// <summary>Where the player sees the spirit: its model's place.</summary>
    private Vector3 SeenAt => targetModel != null && targetModel.Parent == SceneObject ? targetModel.Transform.Position : Transform.Position;

    /// <summary>
    /// A spirit nearer than <see cref="NearestShown"/> (horizontally) is drawn at that distance in its own direction from
    /// the player, so standing on it still shows it whole rather than filling the view with its glow from inside. Only the
    /// model moves: the spirit's place, and every distance the capture measures from it, stay as they are.
    /// </summary>
    private void KeepReadable()
    {
        if (targetModel == null || targetModel.Parent != SceneObject) return;
        var p = Transform.Position;
        var flat = new Vector2(p.X, p.Z);
        float r = flat.Length();
        if (r > 1e-3f) _awayFromPlayer = flat / r;
        var seen = r >= NearestShown ? p : new Vector3(_awayFromPlayer.X * NearestShown, p.Y, _awayFromPlayer.Y * NearestShown);
        if (targetModel.Transform.Position != seen) targetModel.Transform.Position = seen;
    }

    private void MoveAlongPath(float dt)
    {
        var spirit = Spirit;
        spirit.movePoint(spirit.movementSpeed * dt);
        currentTarget!.latitude = spirit.currentLatitude;
        currentTarget.longitude = spirit.currentLongitude;
        currentRotation = Towards.Heading(currentRotation, spirit.travelDirection, 1f);
        Transform.LocalRotation = Rotations.AngleAxis((float)CoordinateHelpers.NormaliseLongitude(currentRotation) + 90f, Vector3.UnitY);
    }

    private float DistanceToSpirit()
    {
        if (LocativeGPS.Instance is not { } rig) return float.PositiveInfinity;
        var spirit = Spirit;
        return (float)(CoordinateHelpers.Haversine(rig.latitude, rig.longitude, spirit.currentLatitude, spirit.currentLongitude) * 1000);
    }

    /// <summary>
    /// Uses captureCount as its stage: below 4 it looks for the spirit, at exactly 4 it starts
    /// restraint once, and above 4 it pulls. The equality test is reliable because Found sets the
    /// value to 4 itself when the count is reached or passed.
    /// </summary>
    private void Search(Camera camera, Screen screen, float dt)
    {
        if (captureCount < 4)
        {
            var spirit = Spirit;
            var animation = Animation!;
            float d = DistanceToSpirit();
            // Hiding and showing use different limits, so a wavering position does not make the
            // spirit flicker. With a visibleRange of 50 it is hidden beyond 55 m and shown again
            // at 50 m or less; between the two it stays as it was.
            if (d > 1.1f * spirit.visibleRange && animation.isVisible)
            {
                ResetText(true);
                animation.hideObject();
            }
            else if (d <= spirit.visibleRange && !animation.isVisible)
            {
                ResetText(false);
                animation.showObject();
                if (sound is { Enabled: true })
                {
                    nextSound = 10 + 10 * Host.Random.Value;
                    sound.Play();
                }
            }
            if (!animation.isVisible) return;
            if (InView(camera, screen)) Found(d, dt);
            else if (onScreen)
            {
                ResetText(false);
                onScreen = false;
                captureCount = 0;
            }
        }
        else if (captureCount == 4) StartRestraint(camera);
        else Pull(camera, dt);
    }

    /// <summary>
    /// True when the spirit's model is drawn by a camera, projects into the inner zone of the view square, and (in an area
    /// with occlusion blocks) nothing but the spirit itself stands on the line from the camera to it.
    /// </summary>
    public bool InView(Camera camera, Screen screen)
    {
        if (targetModel == null || Renderer is not { IsVisible: true }) return false;
        var p = camera.WorldToScreenPoint(targetModel.Transform.Position);
        // A point behind the camera can still project onto the screen, so the depth must be
        // positive before x and y mean anything.
        if (p.Z <= 0 || !InInnerZone(p, Host.ScreenWidth, Host.ScreenHeight)) return false;
        if (currentArea!.occlusions.Count == 0) return true;
        var from = camera.Transform.Position;
        var towards = Transform.Position - from;
        // Standing on the spirit leaves no line to block.
        if (towards.LengthSquared() < 1e-8f) return true;
        var hit = Physics.Raycast(screen, new Ray(from, towards), 1000f);
        // A ray that hits nothing counts as a clear view, as does one whose first hit is the
        // spirit itself.
        return hit is not { } h || IsSpirit(h.SceneObject);
    }

    /// <summary>
    /// Climbs from the hit object through its parents, because the ray may strike a nested part of
    /// the model and not this object.
    /// </summary>
    private bool IsSpirit(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == SceneObject) return true;
        return false;
    }

    /// <summary>0.1·W &lt; x &lt; 0.9·W and H − 0.9·W &lt; y &lt; H − 0.1·W: well inside the view square.</summary>
    public static bool InInnerZone(Vector3 p, int w, int h) => p.X > 0.1f * w && p.X < 0.9f * w && p.Y > h - 0.9f * w && p.Y < h - 0.1f * w;

    /// <summary>0.4·W &lt; x &lt; 0.6·W and H − 0.6·W &lt; y &lt; H − 0.4·W: the middle of the view square.</summary>
    public static bool InAimZone(Vector3 p, int w, int h) => p.X > 0.4f * w && p.X < 0.6f * w && p.Y > h - 0.6f * w && p.Y < h - 0.4f * w;

    /// <summary>
    /// Called on each frame with the spirit in view. The first second passes at any distance and
    /// without a text change; after that captureRange must hold.
    /// </summary>
    private void Found(float distance, float dt)
    {
        captureCount += dt;
        if (captureCount >= 1)
        {
            // Out of range the count is held at 1, so coming closer always needs the remaining
            // three seconds. The negated test also refuses an infinite distance.
            if (!(distance < Spirit.captureRange))
            {
                SetStatus(BeyondRangeText);
                captureCount = 1;
                onScreen = true;
                return;
            }
            // The whole seconds are counted backwards: 1.2 shows "3", 2.5 shows "2", 3.9 shows
            // "1", and 4 or more shows "0".
            SetStatus(Countdown[Math.Clamp(4 - (int)captureCount, 0, 3)]);
        }
        if (captureCount >= 4)
        {
            captureCount = 4;
            onScreen = false;
        }
        else onScreen = true;
    }

    private void StartRestraint(Camera camera)
    {
        var seenAt = SeenAt;
        distanceWhenRestrained = Vector3.Distance(seenAt, CentrePoint(camera));
        SetStatus(RestrainingText);
        var anchor = staticPosition!;
        anchor.SetActive(true);
        anchor.Transform.Position = seenAt;
        anchor.Transform.Rotation = Transform.Rotation;
        targetModel!.SetParent(anchor);
        targetModel.Transform.LocalPosition = Vector3.Zero;
        targetModel.Transform.LocalRotation = Quaternion.Identity;
        if (Spirit.status == ARPointStatus.Static) FaceCamera(anchor.Transform, camera);
        Animation!.stopCloth();
        captureCount += 1;
    }

    /// <summary>
    /// The goal is recomputed each frame from the camera, so the spirit follows a moving phone.
    /// Only when it is within 0.01 of the goal does the status become Restrained and the bottle get
    /// placed.
    /// </summary>
    private void Pull(Camera camera, float dt)
    {
        var anchor = staticPosition!.Transform;
        var goal = CentrePoint(camera);
        float e = Vector3.Distance(anchor.Position, goal);
        if (e < 0.01f)
        {
            Spirit.status = ARPointStatus.Restrained;
            SetStatus(RestrainedText);
            PlaceBottle(anchor.Position);
            Animation!.changeAnimation(ChangeAnimation.RestrainedState);
            if (sound != null) sound.Enabled = false;
        }
        else
        {
            anchor.Position = Towards.Move(anchor.Position, goal, 7.5f * dt);
            float fraction;
            // A start nearer than 5 shrinks faster to make up for the shorter way: from 2, with dt
            // = 0.02, the fraction is 0.02 · 1.75 · 5 / 2 = 0.0875. A start at 5 or more shrinks
            // only over the last 5, at 1.75 per second. A start distance of zero takes the whole
            // step at once.
            if (distanceWhenRestrained < 5)
                fraction = distanceWhenRestrained > 0 ? Math.Clamp(dt * 1.75f * 5f / distanceWhenRestrained, 0f, 1f) : 1f;
            else fraction = e < 5 ? Math.Clamp(dt * 1.75f, 0f, 1f) : 0f;
            ShrinkModel(fraction);
            var facing = FacingCamera(anchor.Position, camera);
            float alpha = TurnAngle(anchor.Rotation, facing);
            // Turns at up to 180° per second: with 90° left and dt = 0.02 the step is 3.6 / 90 =
            // 0.04. A zero angle is taken apart because it would be the divisor.
            anchor.Rotation = alpha == 0 ? facing : Rotations.Slerp(anchor.Rotation, facing, MathF.Min(1f, 180f * dt / alpha));
        }
        captureCount += 1;
    }

    /// <summary>The angle between two rotations in degrees, 0 when they are all but equal.</summary>
    private static float TurnAngle(Quaternion a, Quaternion b)
    {
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation. The cap at 1 below keeps rounding from pushing Acos out of its domain.
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI;
    }

    private void ShrinkModel(float fraction)
    {
        if (targetModel == null || fraction <= 0) return;
        // Each call covers a fraction of what is left, so the scale nears 0.17 ever more slowly:
        // from 1, a fraction of 0.02 gives 0.9834. AimAtBottle goes on with it after the pull.
        targetModel.Transform.LocalScale = Vector3.Lerp(targetModel.Transform.LocalScale, new Vector3(RestrainedScale), fraction);
    }

    /// <summary>
    /// Lays the bottle on the ground at 1.5 times the restrained spirit's distance, in the view's own frame: it stays
    /// where the player saw it put down. (Pinned to that spot's coordinates instead, it would wander off with every jump
    /// of a noisy position fix, out of the aim of a player standing still.)
    /// </summary>
    private void PlaceBottle(Vector3 anchor)
    {
        if (bottlePosition == null) return;
        var bottle = bottlePosition.Transform;
        bottlePosition.SetActive(true);
        bottle.Position = Vector3.Transform(anchor * 1.5f, bottle.Rotation);
        bottle.Position = bottle.Position with { Y = 0 };
        if (bottlePosition.GetComponent<LocativeTarget>() is { } pin) pin.staticPosition = true;
    }

    /// <summary>
    /// Relies on the order of the bottle's children: the first is the body, and Bottling takes the
    /// second as the cork. The half height comes from the mesh's own bounds and is 0 when there is
    /// no mesh.
    /// </summary>
    private (Transform Body, float HalfHeight) BottleBody()
    {
        var body = bottlePosition!.Children[0];
        var mesh = body.GetComponentInChildren<Renderer>(includeInactive: true)?.Mesh;
        return (body.Transform, mesh?.Bounds.Extents.Y ?? 0f);
    }

    private void AimAtBottle(Camera camera, float dt)
    {
        ShrinkModel(Math.Clamp(dt, 0f, 1f));
        var anchor = staticPosition!.Transform;
        anchor.Position = CentrePoint(camera);
        anchor.Rotation = FacingCamera(anchor.Position, camera);
        // Without a bottle the status stays Restrained, so Bottling can rely on bottlePosition
        // being set.
        if (bottlePosition == null) return;
        var (body, half) = BottleBody();
        var b = body.Position;
        var p = camera.WorldToScreenPoint(new Vector3(b.X, 0.1f * half, b.Z));
        if (p.Z > 0 && InAimZone(p, Host.ScreenWidth, Host.ScreenHeight)) Spirit.status = ARPointStatus.Capturing;
    }

    private void Bottling(Camera camera, float dt)
    {
        var anchor = staticPosition!.Transform;
        float c = captureTime;
        var bottle = bottlePosition!.Transform.Position;
        var (_, h) = BottleBody();
        var goal = new Vector3(bottle.X, bottle.Y + 0.8f * 0.13f * h + 0.3f * 0.5f * c, bottle.Z);
        float before = Vector3.Distance(anchor.Position, goal);
        anchor.Position = Towards.Move(anchor.Position, goal, 2f * dt);
        if (before >= 0.1f) return;
        captureTime -= dt;
        // The frame that ends the catch puts the cork in its seat however long it took: a long frame of a busy phone would
        // otherwise leave the cork hanging above the bottle for good.
        float u = 0.5f * (captureTime > -1.8f ? c : -1.8f);
        if (u < 0)
        {
            var cork = bottlePosition.Children.Count > 1 ? bottlePosition.Children[1] : null;
            if (cork != null)
            {
                cork.SetActive(true);
                cork.Transform.Position = new Vector3(bottle.X, bottle.Y + CorkSeatHeight() + 0.6f * (u + 0.95f) - 0.03f, bottle.Z);
            }
            u = -u;
        }
        if (captureTime > -1.8f)
        {
            anchor.LocalScale = new Vector3(0.6f * u + 0.1f);
            return;
        }
        Caught(camera);
    }

    /// <summary>
    /// Height above the bottle's foot, in metres, where its cork sits in its mouth: where the bottle's model has it. The
    /// cork comes down over 0.54 m onto that seat, so a closed bottle has its cork in, whatever the bottle's size.
    /// </summary>
    private float CorkSeatHeight()
    {
        var bottle = bottlePosition!.Transform;
        return (bottle.TransformPoint(_corkSeat) - bottle.Position).Y;
    }

    private Vector3 _corkSeat;

    private void Caught(Camera camera)
    {
        var area = currentArea!;
        backButton?.SetActive(false);
        if (targetModel != null)
        {
            targetModel.Transform.LocalScale = new Vector3(0.15f);
            // Standing on the anchor the spirit's tail would hang below the bottle, which is put 0.025 m above it: it sits
            // on the bottle's floor instead.
            targetModel.Transform.LocalPosition = new Vector3(0, InBottleLift, 0);
        }
        staticPosition!.Transform.LocalScale = new Vector3(0.8f);
        Spirit.status = ARPointStatus.Captured;
        LocativeGPS.Instance?.stop();
        camera.Transform.Rotation = Quaternion.Identity;
        // The camera picture is gone: the view clears to white behind the bottle.
        camera.ClearMode = CameraClearMode.SolidColour;
        camera.ClearColour = new Vector4(105, 105, 105, 1);
        camera.FieldOfView = 40;
        centreScreen.Y *= 0.95f;
        finishedPanel?.SetActive(true);
        StatusText?.SceneObject.SetActive(false);
        if (finishedPanel?.FindDeep("finishedText")?.GetComponent<Text>() is { } finished)
            finished.Content = CaughtText + Spirit.ghoulType + ".";
        screenOverlay?.FindDeep("TargetImage")?.SetActive(false);
        if (bottlePosition?.GetComponent<LocativeTarget>() is { } pin) pin.staticPosition = true;
        if (camera.SceneObject.GetComponent<AudioSource>() is { } cameraSound) cameraSound.Enabled = false;
        Animation!.changeAnimation(ChangeAnimation.CapturedState);
        CaughtAreas.Record(area, Host.Settings);
        if (screenOverlay?.GetComponent<AudioSource>() is { IsPlaying: true } voice) voice.Stop();
    }

    private void Captured(Camera camera, float dt)
    {
        var anchor = staticPosition!.Transform;
        anchor.Position = CentrePoint(camera);
        var forward = camera.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        anchor.Rotation = Rotations.AngleAxis(heading - 180f, Vector3.UnitY);
        if (bottlePosition != null)
        {
            bottlePosition.Transform.Position = anchor.Position + new Vector3(0, 0.025f, -0.05f);
            bottlePosition.Transform.Rotation = anchor.Rotation;
        }
        backButtonShowTimer -= dt;
        if (backButtonShowTimer <= 0) backButton?.SetActive(true);
        else backButtonShowTimer -= dt;
    }

    /// <summary>
    /// A spirit that is only restrained is not recorded here, and one already caught was recorded
    /// by Caught.
    /// </summary>
    protected override void OnDestroy()
    {
        // Once the spirit is on its way into the bottle nothing can undo the catch; leaving during the corking must not
        // lose it.
        if (currentArea is { completed: false, arPoint.status: ARPointStatus.Capturing } area) CaughtAreas.Record(area, Host.Settings);
    }

    /// <summary>
    /// Does not look at the value of paused. While the spirit is still being counted, Search shows
    /// it again once the player is within visibleRange.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (currentArea?.arPoint is { status: ARPointStatus.Static or ARPointStatus.Moving }) Animation?.hideObject();
    }
}
