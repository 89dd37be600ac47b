namespace Wispwatch.Platform;

/// <summary>
/// A poster on a brick wall in front of the simulated camera, as a player holding the phone up to a sponsor's poster
/// sees it: <see cref="DistanceMetres"/> from the camera, turned <see cref="AngleDegrees"/> about the vertical (positive
/// turns its right edge away), drawn in true perspective with the view's field of view. The picture is sampled from
/// a ladder of halved copies so a far poster is averaged, not aliased, as a lens would. The poster hangs where a phone
/// held as given looks (or, without one, where the phone looked when the source was first drawn): turning the phone
/// away (heading or tilt) moves it out of the picture, turning back brings it into view again. A picture whose view has not changed is not drawn again.
/// </summary>
public sealed class PosterPictureSource : ICameraPictureSource
{
    /// <summary>The nearest a poster can be held, metres.</summary>
    public const float MinDistance = 0.1f;
    /// <summary>The farthest, metres.</summary>
    public const float MaxDistance = 30f;
    /// <summary>The steepest turn either way, degrees; beyond it the poster is seen edge on.</summary>
    public const float MaxAngle = 80f;

    private readonly List<(int Width, int Height, byte[] Rgb)> _levels = new();
    private (Texture Target, int Width, int Height, float Fov, float Distance, float Angle, PhoneAttitude Attitude, int Version)? _drawn;
    private PhoneAttitude? _aimedAt;

    /// <summary>
    /// Shows <paramref name="poster"/> (RGBA, top row first), <paramref name="widthMetres"/> wide, at the given distance and
    /// angle, straight ahead of a phone held as <paramref name="facing"/> (heading and tilt count; null: as the phone is
    /// held when the first picture is drawn).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The width is not positive, or the distance or angle is outside its range.</exception>
    public PosterPictureSource(Texture poster, float distanceMetres = 0.6f, float angleDegrees = 0f, float widthMetres = 0.21f,
        PhoneAttitude? facing = null)
    {
        _aimedAt = facing;
        ArgumentNullException.ThrowIfNull(poster);
        if (!(widthMetres > 0) || !float.IsFinite(widthMetres)) throw new ArgumentOutOfRangeException(nameof(widthMetres), $"a poster {widthMetres} m wide");
        Poster = poster;
        WidthMetres = widthMetres;
        DistanceMetres = distanceMetres;
        AngleDegrees = angleDegrees;
        BuildLevels();
    }

    /// <summary>The poster's picture.</summary>
    public Texture Poster { get; }

    /// <summary>The poster's printed width in metres; its height follows from the picture's shape.</summary>
    public float WidthMetres { get; }

    /// <summary>Metres from the camera to the poster's middle, from <see cref="MinDistance"/> to <see cref="MaxDistance"/>.</summary>
    public float DistanceMetres
    {
        get;
        set => field = float.IsFinite(value) && value >= MinDistance && value <= MaxDistance
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"a poster {value} m away; from {MinDistance} to {MaxDistance} m");
    }

    /// <summary>Degrees the wall is turned about the vertical, from -<see cref="MaxAngle"/> to <see cref="MaxAngle"/>; 0 faces the camera.</summary>
    public float AngleDegrees
    {
        get;
        set => field = float.IsFinite(value) && Math.Abs(value) <= MaxAngle
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"a poster turned {value}°; at most {MaxAngle}° either way");
    }

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        int w = target.Width, h = target.Height;
        var attitude = view.Attitude;
        var key = (target, w, h, view.VerticalFieldOfView, DistanceMetres, AngleDegrees, attitude, target.Version);
        if (_drawn == key) return;
        _aimedAt ??= attitude;
        float roll = attitude.Roll;
        // How far the phone has turned from where it looked when the poster was put up: right, and up.
        float yaw = SignedDegrees(attitude.Heading - _aimedAt.Value.Heading) * MathF.PI / 180f;
        float pitch = (attitude.Tilt - _aimedAt.Value.Tilt) * MathF.PI / 180f;
        float yawCos = MathF.Cos(yaw), yawSin = MathF.Sin(yaw), pitchCos = MathF.Cos(pitch), pitchSin = MathF.Sin(pitch);

        float focal = h / 2f / MathF.Tan(view.VerticalFieldOfView * MathF.PI / 360f);
        float angle = AngleDegrees * MathF.PI / 180f, cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float heightMetres = WidthMetres * Poster.Height / Poster.Width;
        // The wall's plane: its middle on the view axis; its right along (cos, 0, sin), its normal towards the camera.
        float cz = DistanceMetres, nx = sin, nz = -cos;
        float planeOffset = nz * cz;
        float rollRad = roll * MathF.PI / 180f, rollCos = MathF.Cos(rollRad), rollSin = MathF.Sin(rollRad);
        float light = 0.78f + 0.22f * cos;
        var dst = target.Pixels;
        var baseLevel = _levels[0];
        float texelsPerMetre = baseLevel.Width / WidthMetres;

        for (int py = 0; py < h; py++)
        {
            // Along a row the ray's parts change linearly with the column: work out where the row starts and the step.
            float sy = (h / 2f - py - 0.5f) / focal, sx0 = (0.5f - w / 2f) / focal, step = 1f / focal;
            // The phone's roll turns the picture about its middle.
            float rx0 = sx0 * rollCos + sy * rollSin, ry0 = -sx0 * rollSin + sy * rollCos;
            float rxStep = step * rollCos, ryStep = -step * rollSin;
            // The ray turned with the phone: up by the pitch, then right by the yaw; scaled so that z is 1 again.
            float up0 = ry0 * pitchCos + pitchSin, upStep = ryStep * pitchCos;
            float pz0 = -ry0 * pitchSin + pitchCos, pzStep = -ryStep * pitchSin;
            float qx0 = rx0 * yawCos + pz0 * yawSin, qxStep = rxStep * yawCos + pzStep * yawSin;
            float qz0 = -rx0 * yawSin + pz0 * yawCos, qzStep = -rxStep * yawSin + pzStep * yawCos;
            for (int px = 0; px < w; px++)
            {
                float py1 = up0 + px * upStep, qx = qx0 + px * qxStep, qz = qz0 + px * qzStep;
                int i = (py * w + px) * 4;
                if (qz <= 1e-4f)
                {
                    // Facing away from the wall altogether: the night sky.
                    dst[i] = 14; dst[i + 1] = 18; dst[i + 2] = 40; dst[i + 3] = 255;
                    continue;
                }
                float dx = qx / qz, dy = py1 / qz;
                float along = dx * nx + nz;
                if (along >= -1e-4f)
                {
                    // Looking past the wall's edge: the night sky.
                    dst[i] = 14; dst[i + 1] = 18; dst[i + 2] = 40; dst[i + 3] = 255;
                    continue;
                }
                float t = planeOffset / along;
                float hx = dx * t, hy = dy * t, hz = t - cz;
                float across = hx * cos + hz * sin; // metres right of the poster's middle, along the wall
                float up = hy;
                float r, g, b;
                float u = across / WidthMetres + 0.5f, v = 0.5f - up / heightMetres;
                if (u >= 0 && u < 1 && v >= 0 && v < 1)
                {
                    // How many poster texels one picture pixel spans, to pick the copy that averages them.
                    float footprint = t / focal * texelsPerMetre / Math.Max(0.2f, cos);
                    (r, g, b) = Sample(u, v, footprint);
                }
                else (r, g, b) = Brick(across, up);
                dst[i] = (byte)Math.Clamp(r * light, 0, 255);
                dst[i + 1] = (byte)Math.Clamp(g * light, 0, 255);
                dst[i + 2] = (byte)Math.Clamp(b * light, 0, 255);
                dst[i + 3] = 255;
            }
        }
        target.Touch();
        _drawn = (target, w, h, view.VerticalFieldOfView, DistanceMetres, AngleDegrees, attitude, target.Version);
    }

    private static float SignedDegrees(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private (float R, float G, float B) Sample(float u, float v, float footprint)
    {
        int level = 0;
        while (footprint > 1.5f && level < _levels.Count - 1)
        {
            footprint /= 2;
            level++;
        }
        var (lw, lh, rgb) = _levels[level];
        float fx = u * lw - 0.5f, fy = v * lh - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, lw - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, lh - 1);
        int x1 = Math.Min(x0 + 1, lw - 1), y1 = Math.Min(y0 + 1, lh - 1);
        float ax = Math.Clamp(fx - x0, 0, 1), ay = Math.Clamp(fy - y0, 0, 1);
        int a = (y0 * lw + x0) * 3, bq = (y0 * lw + x1) * 3, c = (y1 * lw + x0) * 3, d = (y1 * lw + x1) * 3;
        float Mix(int k) =>
            (rgb[a + k] * (1 - ax) + rgb[bq + k] * ax) * (1 - ay) + (rgb[c + k] * (1 - ax) + rgb[d + k] * ax) * ay;
        return (Mix(0), Mix(1), Mix(2));
    }

    // Bricks 22 × 7.5 cm with 1 cm of mortar, every other course shifted by half a brick, each brick a shade of its own.
    private static (float R, float G, float B) Brick(float across, float up)
    {
        const float brickWidth = 0.23f, course = 0.085f, mortar = 0.01f;
        float row = MathF.Floor(up / course);
        float shifted = across + (((int)row & 1) == 0 ? 0 : brickWidth / 2);
        float column = MathF.Floor(shifted / brickWidth);
        float inX = shifted - column * brickWidth, inY = up - row * course;
        if (inX < mortar || inY < mortar) return (150, 144, 132);
        uint hash = (uint)((int)row * 73856093 ^ (int)column * 19349663);
        hash ^= hash >> 13;
        hash *= 0x5bd1e995;
        float shade = 0.82f + (hash % 1000) / 1000f * 0.3f;
        return (128 * shade, 58 * shade, 44 * shade);
    }

    private void BuildLevels()
    {
        int w = Poster.Width, h = Poster.Height;
        var src = Poster.Pixels;
        var rgb = new byte[w * h * 3];
        for (int i = 0, j = 0; i < w * h; i++, j += 3)
        {
            // Transparent parts of the picture show the paper: white.
            int alpha = src[i * 4 + 3];
            for (int k = 0; k < 3; k++) rgb[j + k] = (byte)((src[i * 4 + k] * alpha + 255 * (255 - alpha) + 127) / 255);
        }
        _levels.Add((w, h, rgb));
        while (w > 8 && h > 8)
        {
            int nw = w / 2, nh = h / 2;
            var next = new byte[nw * nh * 3];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int k = 0; k < 3; k++)
                        next[(y * nw + x) * 3 + k] = (byte)((rgb[(2 * y * w + 2 * x) * 3 + k] + rgb[(2 * y * w + 2 * x + 1) * 3 + k]
                            + rgb[((2 * y + 1) * w + 2 * x) * 3 + k] + rgb[((2 * y + 1) * w + 2 * x + 1) * 3 + k] + 2) / 4);
            _levels.Add((nw, nh, next));
            (w, h, rgb) = (nw, nh, next);
        }
    }
}
