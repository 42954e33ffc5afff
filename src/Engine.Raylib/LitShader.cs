using System.Numerics;
using Raylib_cs;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// The one 3D material: vertex colour × tint, a wrapped Lambert sun, hemispherical ambient and linear distance fog.
/// Lighting is per vertex (the meshes are flat-shaded, so faces get one value anyway); fog is per pixel so large
/// ground triangles fade correctly. A vertex alpha below 1, or a tint channel above 1, makes the surface glow.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Attribute and matrix names are raylib's defaults, so DrawMesh and the immediate batch both feed them.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragWorld;
        out vec3 fragColor;
        const float WRAP = 0.35;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 albedo = vertexColor.rgb * tint.rgb;
            float glow = max(1.0 - vertexColor.a, clamp(max(max(tint.r, tint.g), tint.b) - 1.0, 0.0, 1.0));
            float sun = max((dot(n, sunDir) + WRAP) / (1.0 + WRAP), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = albedo * (ambient + sunColor * sun);
            fragColor = mix(lit, albedo, glow);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Per-pixel distance fog over the interpolated colour; the baked-scenery shader shares it.</summary>
    internal const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float d = distance(fragWorld, cameraPos);
            float keep = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, fragColor, keep), 1.0);
        }
        """;

    private readonly int tintLoc;
    private readonly int modelLoc;
    private readonly int normalLoc;
    private readonly int sunDirLoc;
    private readonly int sunColorLoc;
    private readonly int ambientSkyLoc;
    private readonly int ambientGroundLoc;
    private readonly int cameraLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private Vector4 currentTint = new(float.NaN);
    private Material material;
    private bool disposed;

    public LitShader()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; see the raylib log above.");
        }

        tintLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "tint");
        modelLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
        normalLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "matNormal");
        sunDirLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor");
        ambientSkyLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGroundLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientGround");
        cameraLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "cameraPos");
        fogColorLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogRange");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Shader = shader;
    }

    public Shader Shader { get; }

    public Material Material => material;

    /// <summary>Uploads the scene lighting for this frame; every argument is already in GL space.</summary>
    public void SetFrame(Vector3 toSun, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        SetVec3(sunDirLoc, toSun);
        SetVec3(sunColorLoc, sunColor);
        SetVec3(ambientSkyLoc, ambientSky);
        SetVec3(ambientGroundLoc, ambientGround);
        SetVec3(cameraLoc, cameraPos);
        SetVec3(fogColorLoc, fogColor);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
        currentTint = new Vector4(float.NaN);
    }

    public void SetTint(Color tint)
    {
        var v = new Vector4(tint.r, tint.g, tint.b, tint.a);
        if (v != currentTint)
        {
            currentTint = v;
            Raylib_cs.Raylib.SetShaderValue(Shader, tintLoc, v, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Immediate shapes arrive in world space: the model and normal matrices must be identity.</summary>
    public void SetIdentityModel()
    {
        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, modelLoc, Matrix4x4.Identity);
        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, normalLoc, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Unloading the material unloads its (non-default) shader and frees the map array.
        Raylib_cs.Raylib.UnloadMaterial(material);
        material = default;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
}
