/*
 * Compiles one shader program and feeds its uniforms at two rates. For each camera pass the scene
 * renderer calls SetLights and SetDistanceFade, then SetSurface before each mesh it draws; values
 * stay in the program until replaced, so a skipped call leaves the previous pass's or draw's
 * setting in force. The uniform locations are looked up once in the constructor. Base colour,
 * texture and matrices are not set here: they arrive through the material and the mesh draw call.
 */
using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The shader of lit surfaces: base colour × texture × vertex colour, lit by an ambient term plus up to
/// <see cref="MaxLights"/> directional and point lights (diffuse only), then the emissive colour added. Lighting is worked
/// out in the engine's own world frame, so lights and normals need no conversion.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The fragment shader's light arrays are declared with a literal 8, so a change here must be
    /// made there too.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The attribute, mvp, matModel and matNormal names are those raylib binds by itself, so
    /// renaming one cuts it off from its data. The normal is given w = 0 so that translation does
    /// not move it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light kind 0 is directional and its vector is the way the light travels, hence the minus;
    /// for other kinds the vector is a position. Point light falls off as the square of the
    /// remaining range: at distance 5 with range 10, f is 0.5 and the light keeps 0.25. Emissive is
    /// added after lighting, so it shows in the dark, but before the distance fade, so it fades
    /// too. With a fade range of 10 to 30, a point 20 away is half fade colour. Alpha passes
    /// through both unchanged.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform int unlit;
        uniform int cutout;
        uniform float alphaCutoff;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int lightKind[8];
        uniform vec3 lightVector[8];
        uniform vec3 lightColour[8];
        uniform float lightRange[8];
        uniform vec3 fadeColour;
        uniform vec2 fadeRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (cutout == 1 && base.a < alphaCutoff) discard;
            vec3 colour = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                // Light the side that faces the viewer (double-sided surfaces show their back too).
                if (dot(n, viewPos - fragPosition) < 0.0) n = -n;
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight;
                    float fade = 1.0;
                    if (lightKind[i] == 0) toLight = -normalize(lightVector[i]);
                    else
                    {
                        vec3 d = lightVector[i] - fragPosition;
                        float dist = length(d);
                        toLight = d / max(dist, 1e-4);
                        float f = clamp(1.0 - dist / max(lightRange[i], 1e-4), 0.0, 1.0);
                        fade = f * f;
                    }
                    light += lightColour[i] * max(dot(n, toLight), 0.0) * fade;
                }
                colour *= light;
            }
            colour += emissive;
            if (fadeRange.y > fadeRange.x)
                colour = mix(colour, fadeColour, clamp((length(viewPos - fragPosition) - fadeRange.x) / (fadeRange.y - fadeRange.x), 0.0, 1.0));
            finalColor = vec4(colour, base.a);
        }
        """;

    private readonly int _emissive, _unlit, _cutout, _alphaCutoff, _ambient, _viewPos, _lightCount, _lightKind, _lightVector, _lightColour, _lightRange, _fadeColour, _fadeRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0) throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        // A name the linked program lacks yields -1, and setting that location does nothing, so a
        // misspelling shows only in the picture.
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        _emissive = Loc("emissive"); _unlit = Loc("unlit"); _cutout = Loc("cutout"); _alphaCutoff = Loc("alphaCutoff");
        _ambient = Loc("ambient"); _viewPos = Loc("viewPos"); _lightCount = Loc("lightCount");
        _lightKind = Loc("lightKind"); _lightVector = Loc("lightVector"); _lightColour = Loc("lightColour"); _lightRange = Loc("lightRange");
        _fadeColour = Loc("fadeColour"); _fadeRange = Loc("fadeRange");
    }

    public Shader Shader { get; }

    /// <summary>Sets the fade with distance of one camera pass (an end not beyond the start: none).</summary>
    public void SetDistanceFade(Vector3 colour, (float Start, float End) range)
    {
        Raylib.SetShaderValue(Shader, _fadeColour, colour, ShaderUniformDataType.Vec3);
        // The shader measures this range from viewPos, which SetLights sends, so the fade relies
        // on that call even for unlit surfaces.
        Raylib.SetShaderValue(Shader, _fadeRange, new Vector2(range.Start, range.End), ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the lights of one camera pass.</summary>
    public void SetLights(Vector3 ambient, Vector3 viewPosition, IReadOnlyList<SceneDrawList.LightDraw> lights)
    {
        // Lights past the limit are dropped in list order: of ten, the last two go unused.
        int n = Math.Min(MaxLights, lights.Count);
        var kinds = _kinds; var vectors = _vectors; var colours = _colours; var ranges = _ranges;
        // The buffers are reused between passes; clearing them keeps an earlier pass's lights out
        // of the unused slots.
        Array.Clear(kinds); Array.Clear(vectors); Array.Clear(colours); Array.Clear(ranges);
        for (int i = 0; i < n; i++) (kinds[i], vectors[i], colours[i], ranges[i]) = (lights[i].Kind, lights[i].Vector, lights[i].Colour, lights[i].Range);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        // The full arrays are sent whatever n is; the shader's loop stops at lightCount.
        Raylib.SetShaderValueV(Shader, _lightKind, kinds, ShaderUniformDataType.Int, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightVector, vectors, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColour, colours, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightRange, ranges, ShaderUniformDataType.Float, MaxLights);
    }

    /// <summary>
    /// Kept as fields so that a pass allocates nothing. Each must hold MaxLights entries, because
    /// the uploads read that many.
    /// </summary>
    private readonly int[] _kinds = new int[MaxLights];
    private readonly Vector3[] _vectors = new Vector3[MaxLights];
    private readonly Vector3[] _colours = new Vector3[MaxLights];
    private readonly float[] _ranges = new float[MaxLights];

    /// <summary>Sets the surface switches of one draw.</summary>
    public void SetSurface(Vector3 emissive, bool unlit, bool cutout, float alphaCutoff)
    {
        // Surfaces in a row mostly share their switches (a map's tiles, a city's blocks): each change costs the driver a
        // programme switch and an upload, so only changes are sent.
        var wanted = (emissive, unlit, cutout, alphaCutoff);
        // Holds only while these four uniforms are set nowhere else; a write elsewhere would leave
        // the remembered value wrong and the next upload skipped.
        if (_surface == wanted) return;
        _surface = wanted;
        Raylib.SetShaderValue(Shader, _emissive, emissive, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _cutout, cutout ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _alphaCutoff, alphaCutoff, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Null until the first call, which therefore sends its values even when they are all defaults.
    /// </summary>
    private (Vector3, bool, bool, float)? _surface;

    /// <summary>
    /// Materials given this shader hold the same GPU program, so nothing may be drawn with them
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
