using System.Numerics;

namespace SkyMech.Engine.Tests.Rendering;

public sealed class BakedLightingTests
{
    // Sun straight down in white, a blue-grey sky ambient of 0.2 and a ground bounce of 0.1.
    private static readonly BakedLighting Noon = new(Vector3.UnitY, Vector3.One, new Vector3(0.2f), new Vector3(0.1f));

    [Theory]
    [InlineData(0f, 1f, 0f, 255, 240, 120, 60)] // facing the sun: albedo × (sky + sun), rounded
    [InlineData(0f, -1f, 0f, 255, 20, 10, 5)] // facing the ground: its bounce only
    [InlineData(1f, 0f, 0f, 255, 82, 41, 20)] // side-on: the wrapped sun's share, 0.35 / 1.35, plus half of each ambient
    [InlineData(0f, -1f, 0f, 0, 200, 100, 50)] // a glowing vertex keeps its own colour, unlit
    [InlineData(0f, 3f, 0f, 255, 240, 120, 60)] // normals need not be unit length
    public void A_vertex_takes_the_light_the_lit_material_would_give_it(float nx, float ny, float nz, byte alpha, byte r, byte g, byte b)
    {
        var shaded = Noon.Shade(new Color32(200, 100, 50, alpha), new Vector3(nx, ny, nz));

        Assert.Equal(new Color32(r, g, b, 255), shaded);
    }

    [Fact]
    public void Baking_copies_the_mesh_and_lights_a_mesh_without_colours_as_white()
    {
        var mesh = new Mesh("Quad")
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            indices = [0, 1, 2],
        };

        var baked = Noon.Bake(mesh);

        Assert.Empty(mesh.colors);
        Assert.Equal(Enumerable.Repeat(new Color32(255, 255, 255, 255), 3), baked.colors);
        Assert.Equal(mesh.vertices, baked.vertices);
    }
}
