using Raylib_cs;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The two GPU programs of the 3D pass: a lit, instanced surface shader and the depth-only shadow
/// caster. Both read the instance matrix at a fixed attribute location, so one vertex array per mesh
/// serves both passes. The instance matrix's unused last row carries the instance colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Attribute slots 10…13 hold the per-instance matrix (raylib's own attributes use 0…8).</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// RaylibRenderer stores the colour in M14, M24, M34 and M44, which arrive here as m[0][3] to
    /// m[3][3]. instanceMatrix() moves them to instanceColor and puts 0, 0, 0, 1 back, otherwise
    /// the colour would distort the position's w. instanceColor is undefined until instanceMatrix()
    /// has run.
    /// </summary>
    private const string Instance = """
        layout(location = 10) in mat4 instanceTransform;
        vec4 instanceColor;
        mat4 instanceMatrix()
        {
            mat4 m = instanceTransform;
            instanceColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }
        """;

    /// <summary>
    /// The version directive has to come first in the source, so it is joined on ahead of Instance.
    /// For the normal, a scale of 2 along x gives s2.x = 4, so the component is divided by 4 and
    /// then multiplied by 2 through b, leaving the required 1/2. Fog is worked out per vertex and
    /// interpolated.
    /// </summary>
    private const string LitVertex = "#version 330\n" + Instance + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec4 texTransform;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        out float fragFog;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUV;
        out vec4 fragLight;
        void main()
        {
            mat4 m = instanceMatrix();
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 b = mat3(m);
            // Inverse-transpose of rotation × scale without an inverse: divide by the squared scales.
            vec3 s2 = vec3(dot(b[0], b[0]), dot(b[1], b[1]), dot(b[2], b[2]));
            fragNormal = normalize(b * (vertexNormal / s2));
            fragFog = smoothstep(fogRange.x, fogRange.y, distance(world.xyz, cameraPosition));
            fragColor = vertexColor * instanceColor;
            fragUV = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragLight = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    // The lit fragment program in two variants that differ only in how the shadow map is read.
    private const string FragmentHead = """
        #version 330
        in float fragFog;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUV;
        in vec4 fragLight;
        uniform sampler2D texture0;
        """;

    private const string FragmentUniforms = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float lit;
        uniform float textured;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;
        """;

    // The start of sunVisibility: the fragment's place in the map, or full sun outside it, and the slope bias.
    private const string ShadowLookup = """
        float sunVisibility(float ndl)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowTexel * (1.5 + 2.5 * (1.0 - ndl));
        """;

    private const string FiveTaps = """
            float lit = 0.0;
            lit += step(p.z - bias, texture(shadowMap, p.xy).r);
            lit += step(p.z - bias, texture(shadowMap, p.xy + vec2( 1.2,  0.4) * shadowTexel).r);
            lit += step(p.z - bias, texture(shadowMap, p.xy + vec2(-0.4,  1.2) * shadowTexel).r);
            lit += step(p.z - bias, texture(shadowMap, p.xy + vec2(-1.2, -0.4) * shadowTexel).r);
            lit += step(p.z - bias, texture(shadowMap, p.xy + vec2( 0.4, -1.2) * shadowTexel).r);
            return 1.0 - shadowStrength * (1.0 - lit / 5.0);
        }
        """;

    private const string OneComparedTap = """
            // The GL compares and blends four texels: the five-tap program's soft edge in one fetch.
            float lit = texture(shadowMap, vec3(p.xy, p.z - bias));
            return 1.0 - shadowStrength * (1.0 - lit);
        }
        """;

    private const string FragmentMain = """
        void main()
        {
            vec4 base = textured > 0.5 ? texture(texture0, fragUV) * fragColor : fragColor;
            if (lit < 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 c = base.rgb * (ambient + lightColor * ndl * sunVisibility(ndl));
            finalColor = vec4(mix(c, fogColor, fragFog), base.a);
        }
        """;

    private const string LitFragment = FragmentHead + "\nuniform sampler2D shadowMap;\n" + FragmentUniforms + "\n"
        + ShadowLookup + "\n" + FiveTaps + "\n" + FragmentMain;

    private const string LitFragmentCompare = FragmentHead + "\nuniform sampler2DShadow shadowMap;\n" + FragmentUniforms + "\n"
        + ShadowLookup + "\n" + OneComparedTap + "\n" + FragmentMain;

    /// <summary>
    /// The position must go through instanceMatrix() here too, because the last row still carries
    /// the colour.
    /// </summary>
    private const string DepthVertex = "#version 330\n" + Instance + """

        in vec3 vertexPosition;
        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceMatrix() * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The shadow framebuffer has only a depth attachment, so this colour is not stored; the depth
    /// written by rasterisation is the result.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // --- grass ---
    /// <summary>The per-instance matrix and colour reading, for other instanced programs.</summary>
    internal const string InstanceSource = Instance;

    /// <summary>The lit fragment stage, for programs that move vertices differently but light alike.</summary>
    internal static string FragmentSource(bool compareShadows) => compareShadows ? LitFragmentCompare : LitFragment;
    // --- end ---

    public readonly Shader Lit;
    public readonly Shader Depth;
    /// <summary>
    /// Locations belong to one program: DepthViewProjection is for Depth, the others are for Lit. A
    /// location is -1 when the program has no such active uniform, and the renderer's setters skip
    /// negative values.
    /// </summary>
    public readonly int ViewProjection, LightViewProjection, TexTransform, Texture0, ShadowMap, LightDirection, LightColor,
        AmbientSky, AmbientGround, CameraPosition, FogColor, FogRange, IsLit, IsTextured, ShadowStrength, ShadowTexel, DepthViewProjection;

    /// <summary>True when the lit program reads the shadow map as a compared depth texture (<see cref="ShadowCompare"/>).</summary>
    public readonly bool ComparesShadows;

    /// <summary>With <paramref name="compareShadows"/>, the lit program expects a shadow map set up by <see cref="ShadowCompare.Enable"/>.</summary>
    public LitShader(bool compareShadows = false)
    {
        ComparesShadows = compareShadows;
        Lit = Raylib_cs.Raylib.LoadShaderFromMemory(LitVertex, compareShadows ? LitFragmentCompare : LitFragment);
        Depth = Raylib_cs.Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(Lit) || !Raylib_cs.Raylib.IsShaderValid(Depth))
            throw new InvalidOperationException("The 3D shaders did not compile (see the log above); GLSL 3.30 is required.");
        ViewProjection = Loc(Lit, "viewProjection");
        LightViewProjection = Loc(Lit, "lightViewProjection");
        TexTransform = Loc(Lit, "texTransform");
        Texture0 = Loc(Lit, "texture0");
        ShadowMap = Loc(Lit, "shadowMap");
        LightDirection = Loc(Lit, "lightDirection");
        LightColor = Loc(Lit, "lightColor");
        AmbientSky = Loc(Lit, "ambientSky");
        AmbientGround = Loc(Lit, "ambientGround");
        CameraPosition = Loc(Lit, "cameraPosition");
        FogColor = Loc(Lit, "fogColor");
        FogRange = Loc(Lit, "fogRange");
        IsLit = Loc(Lit, "lit");
        IsTextured = Loc(Lit, "textured");
        ShadowStrength = Loc(Lit, "shadowStrength");
        ShadowTexel = Loc(Lit, "shadowTexel");
        DepthViewProjection = Loc(Depth, "viewProjection");
    }

    /// <summary>
    /// The name must match the GLSL declaration exactly; a mismatch yields -1 rather than an
    /// exception.
    /// </summary>
    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Lit);
        Raylib_cs.Raylib.UnloadShader(Depth);
    }
}
