using Raylib_cs;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// raylib's default shader without the texture: vertex colour × colDiffuse. For anything drawn with raylib's
/// white shapes texture it gives the same pixels for less work.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private bool disposed;

    public FlatShader()
    {
        // A null vertex source keeps raylib's default one, with its attribute and uniform locations.
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The flat shader did not compile; see the raylib log above.");
        }
    }

    public Shader Shader { get; }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Raylib_cs.Raylib.UnloadShader(Shader);
        }
    }
}
