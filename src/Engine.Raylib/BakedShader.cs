using System.Numerics;
using Raylib_cs;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// The material of static scenery whose lighting is baked into its vertex colours (see BakedLighting): the colour
/// as it stands, with the same per-pixel distance fog as the lit material. Static vertices are in world space.
/// </summary>
internal sealed class BakedShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragColor;
        void main()
        {
            fragWorld = vertexPosition;
            fragColor = vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly int cameraLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private Material material;
    private bool disposed;

    public BakedShader()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, LitShader.FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The baked-scenery shader did not compile; see the raylib log above.");
        }

        cameraLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "cameraPos");
        fogColorLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogRange");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Shader = shader;
    }

    public Shader Shader { get; }

    public Material Material => material;

    /// <summary>The frame's camera and fog, in GL space.</summary>
    public void SetFrame(Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, cameraLoc, cameraPos, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib_cs.Raylib.UnloadMaterial(material);
        material = default;
    }
}
