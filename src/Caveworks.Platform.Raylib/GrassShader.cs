using Raylib_cs;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The grass program: the lit surface program's lighting with a vertex stage that bends blades away from a point
/// (the caveman) and sways them a little. A blade's texture coordinate v is its height from root (0) to tip (1): the
/// root stays put, the tip moves most. The lit fragment stage is shared, so grass takes sun, shadow and fog alike.
/// </summary>
internal sealed class GrassShader : IDisposable
{
    /// <summary>The material property a renderer is drawn as grass by, and whose xyz the blades bend away from.</summary>
    public const string PlayerPositionProperty = "_PlayerPosition";

    /// <summary>Blades within this distance of the caveman bend; the nearest most.</summary>
    public const float BendRadius = 1.8f;
    /// <summary>How far a blade's tip is pushed at the caveman's feet.</summary>
    public const float BendStrength = 0.7f;

    private static readonly string Vertex = "#version 330\n" + LitShader.InstanceSource + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec4 texTransform;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        uniform vec3 playerPosition;
        uniform vec2 bend;
        uniform float time;
        out float fragFog;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUV;
        out vec4 fragLight;
        void main()
        {
            mat4 m = instanceMatrix();
            vec4 world = m * vec4(vertexPosition, 1.0);
            float k = vertexTexCoord.y * vertexTexCoord.y;
            vec2 away = world.xz - playerPosition.xz;
            float d = length(away);
            // Only near his feet: a caveman flying overhead leaves the grass standing.
            float near = (1.0 - smoothstep(0.0, bend.x, d)) * (1.0 - smoothstep(0.8, 2.0, abs(world.y - playerPosition.y)));
            vec2 dir = d > 0.0001 ? away / d : vec2(0.0, 1.0);
            float push = near * k * bend.y;
            world.xz += dir * push;
            world.y -= push * 0.45;
            float sway = sin(time * 1.6 + world.x * 0.7 + world.z * 0.5) * 0.035 * k;
            world.xz += vec2(sway, sway * 0.6);
            fragNormal = normalize(mat3(m) * vertexNormal);
            fragFog = smoothstep(fogRange.x, fogRange.y, distance(world.xyz, cameraPosition));
            fragColor = vertexColor * instanceColor;
            fragUV = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragLight = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    public readonly Shader Program;
    public readonly int ViewProjection, LightViewProjection, TexTransform, Texture0, ShadowMap, LightDirection, LightColor,
        AmbientSky, AmbientGround, CameraPosition, FogColor, FogRange, IsLit, IsTextured, ShadowStrength, ShadowTexel,
        PlayerPosition, Bend, Time;

    public GrassShader(bool compareShadows)
    {
        Program = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, LitShader.FragmentSource(compareShadows));
        if (!Raylib_cs.Raylib.IsShaderValid(Program))
            throw new InvalidOperationException("The grass shader did not compile (see the log above); GLSL 3.30 is required.");
        ViewProjection = Loc("viewProjection");
        LightViewProjection = Loc("lightViewProjection");
        TexTransform = Loc("texTransform");
        Texture0 = Loc("texture0");
        ShadowMap = Loc("shadowMap");
        LightDirection = Loc("lightDirection");
        LightColor = Loc("lightColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        CameraPosition = Loc("cameraPosition");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        IsLit = Loc("lit");
        IsTextured = Loc("textured");
        ShadowStrength = Loc("shadowStrength");
        ShadowTexel = Loc("shadowTexel");
        PlayerPosition = Loc("playerPosition");
        Bend = Loc("bend");
        Time = Loc("time");
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Program, name);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Program);
}
