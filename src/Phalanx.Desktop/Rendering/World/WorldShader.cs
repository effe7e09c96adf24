using System.Numerics;
using Phalanx.Host.Diagnostics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// The world's one light model: a sun, a sky-to-ground ambient, a little rim light and fog toward the map's edge.
/// Two programs share it: <see cref="Plain"/> for single meshes drawn with their model matrix (the map) and
/// <see cref="Instanced"/> for meshes drawn many times at once, whose per-instance tint rides in the spare bottom
/// row of each instance matrix. When the driver refuses to compile it, both fall back to the default unlit
/// shader and <see cref="IsLit"/> is false; drawing then goes on, only flatter.
/// </summary>
public sealed class WorldShader : IDisposable
{
    private const string Version = "#version 330\n";

    private const string PlainVertex = """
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

    // The tint is packed where an affine matrix keeps its constant zeros; it is read out and the zeros put back.
    private const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], 1.0);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(m) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float rimStrength;
        uniform vec3 fogColor;
        uniform vec4 fogArea;
        uniform vec3 flash;
        uniform float baked;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse * fragColor;
            // The world's mirrored projection makes every visible face a GL back face, so gl_FrontFacing says
            // nothing here; the meshes' own normals are trusted.
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * rimStrength;
            vec3 lit = base.rgb * (ambient + sunColor * sun) + vec3(rim) + flash;
            // Colours that carry their own sun shading (the map's obstacles and decoration) take only the fog.
            lit = mix(lit, base.rgb, baked);
            // Fog thickens from fogArea.z to fogArea.w away from the map's centre (fogArea.xy).
            float d = length(fragPosition.xz - fogArea.xy);
            float fog = clamp((d - fogArea.z) / max(fogArea.w - fogArea.z, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * 0.85), base.a);
        }
        """;

    private WorldShader(Shader plain, Shader instanced, bool lit)
    {
        Plain = new LitProgram(plain);
        Instanced = new LitProgram(instanced);
        IsLit = lit;
    }

    public LitProgram Plain { get; }
    public LitProgram Instanced { get; }

    /// <summary>False when the light model failed to compile and both programs are the plain default.</summary>
    public bool IsLit { get; }

    /// <summary>Compiles the light model; a refusal is one error line and the unlit fallback, never a crash.
    /// <paramref name="fragmentOverride"/> lets a test hand in broken source.</summary>
    public static WorldShader Load(string? fragmentOverride = null)
    {
        var fragment = Version + (fragmentOverride ?? Fragment);
        var plain = Raylib.LoadShaderFromMemory(Version + PlainVertex, fragment);
        var instanced = Raylib.LoadShaderFromMemory(Version + InstancedVertex, fragment);
        var fallback = Rlgl.GetShaderIdDefault();
        if (plain.Id == 0 || plain.Id == fallback || instanced.Id == 0 || instanced.Id == fallback)
        {
            HostLog.Warning("The world's light shader did not compile on this machine; the world is drawn unlit.");
            if (plain.Id != 0 && plain.Id != fallback) Raylib.UnloadShader(plain);
            if (instanced.Id != 0 && instanced.Id != fallback) Raylib.UnloadShader(instanced);
            return new WorldShader(Unlit(), Unlit(), lit: false);
        }
        BindInstanceMatrix(instanced);
        return new WorldShader(plain, instanced, lit: true);
    }

    private static unsafe Shader Unlit() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    // DrawMeshInstanced feeds the instance matrices to the attribute in the model matrix's slot.
    private static unsafe void BindInstanceMatrix(Shader instanced) =>
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");

    /// <summary>Sets the frame's light on both programs.</summary>
    public void SetLight(in WorldLight light, Vector3 viewPos)
    {
        if (!IsLit) return;
        Plain.Set(light, viewPos);
        Instanced.Set(light, viewPos);
    }

    public void Dispose()
    {
        if (!IsLit) return;
        Raylib.UnloadShader(Plain.Shader);
        Raylib.UnloadShader(Instanced.Shader);
    }
}

/// <summary>One compiled program of the light model and the locations of its uniforms (-1 where absent).</summary>
public sealed class LitProgram
{
    internal LitProgram(Shader shader)
    {
        Shader = shader;
        SunDir = Raylib.GetShaderLocation(shader, "sunDir");
        SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        SkyColor = Raylib.GetShaderLocation(shader, "skyColor");
        GroundColor = Raylib.GetShaderLocation(shader, "groundColor");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        RimStrength = Raylib.GetShaderLocation(shader, "rimStrength");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogArea = Raylib.GetShaderLocation(shader, "fogArea");
        Flash = Raylib.GetShaderLocation(shader, "flash");
        Baked = Raylib.GetShaderLocation(shader, "baked");
    }

    public Shader Shader { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int SkyColor { get; }
    public int GroundColor { get; }
    public int ViewPos { get; }
    public int RimStrength { get; }
    public int FogColor { get; }
    public int FogArea { get; }
    /// <summary>Light added to everything drawn until reset: the hit flash of one batch of figures.</summary>
    public int Flash { get; }
    /// <summary>1 while meshes whose colours carry their own sun shading draw (they take only the fog), else 0.</summary>
    public int Baked { get; }

    internal void Set(in WorldLight l, Vector3 viewPos)
    {
        Raylib.SetShaderValue(Shader, SunDir, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, SunColor, l.Sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, SkyColor, l.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, GroundColor, l.GroundBounce, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, RimStrength, l.Rim, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, FogColor, l.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, FogArea, l.FogArea, ShaderUniformDataType.Vec4);
        SetFlash(Vector3.Zero);
        SetBaked(false);
    }

    public void SetBaked(bool baked)
    {
        if (Baked >= 0) Raylib.SetShaderValue(Shader, Baked, baked ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetFlash(Vector3 extra)
    {
        if (Flash >= 0) Raylib.SetShaderValue(Shader, Flash, extra, ShaderUniformDataType.Vec3);
    }
}

/// <summary>The light of a frame: directions point from the light, colours are linear 0..1.</summary>
public readonly record struct WorldLight(
    Vector3 SunDirection, Vector3 Sun, Vector3 Sky, Vector3 GroundBounce, float Rim, Vector3 Fog, Vector4 FogArea)
{
    /// <summary>A clear afternoon: sun from high behind the left shoulder, a cool sky and a warm ground bounce; the fog
    /// rises past the corners of the map's square, so the whole field stays clear.</summary>
    public static WorldLight Day(Vector2 mapCentre, float mapRadius) => new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)), new Vector3(0.72f, 0.68f, 0.6f),
        new Vector3(0.52f, 0.56f, 0.64f), new Vector3(0.3f, 0.27f, 0.22f), 0.22f,
        new Vector3(0.62f, 0.7f, 0.78f), new Vector4(mapCentre.X, mapCentre.Y, mapRadius * 1.45f, mapRadius * 2.4f));
}
