using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// The scene's fixed lighting (sun and hemispherical ambient) as the lit material computes it per vertex. Static
/// scenery never moves under a light that does not move during a level, so its vertex colours can carry the result
/// and be drawn without lighting; moving meshes keep the lit material.
/// </summary>
public readonly record struct BakedLighting(Vector3 ToSun, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround)
{
    /// <summary>How far the sun's light wraps past the terminator; the lit material uses the same value.</summary>
    public const float Wrap = 0.35f;

    /// <summary>The lighting <see cref="RenderSettings"/> describes now.</summary>
    public static BakedLighting Current
    {
        get
        {
            var toSun = -RenderSettings.sunDirection;
            toSun = toSun.LengthSquared() > 1e-12f ? Vector3.Normalize(toSun) : Vector3.UnitY;
            return new BakedLighting(
                toSun,
                Rgb(RenderSettings.sunColor) * RenderSettings.sunIntensity,
                Rgb(RenderSettings.ambientLight),
                Rgb(RenderSettings.ambientGroundLight));
        }
    }

    /// <summary>
    /// The lit colour of one vertex. A vertex alpha below 1 marks a glowing surface (lamps, windows): it keeps
    /// that share of its own colour unlit. The result is opaque.
    /// </summary>
    public Color32 Shade(Color32 vertex, Vector3 normal)
    {
        var albedo = new Vector3(vertex.r, vertex.g, vertex.b) / 255f;
        float glow = 1f - (vertex.a / 255f);
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        float sun = MathF.Max((Vector3.Dot(n, ToSun) + Wrap) / (1f + Wrap), 0f);
        var ambient = Vector3.Lerp(AmbientGround, AmbientSky, (n.Y * 0.5f) + 0.5f);
        var lit = albedo * (ambient + (SunColor * sun));
        var c = Vector3.Lerp(lit, albedo, glow);
        return new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), 255);
    }

    /// <summary>A copy of <paramref name="mesh"/> whose colours carry this lighting (a mesh without colours is white).</summary>
    public Mesh Bake(Mesh mesh)
    {
        var baked = mesh.Clone(mesh.name);
        var colors = mesh.colors;
        var normals = mesh.normals;
        var shaded = new Color32[mesh.VertexCount];
        for (int i = 0; i < shaded.Length; i++)
        {
            shaded[i] = Shade(i < colors.Length ? colors[i] : Color32.white, i < normals.Length ? normals[i] : Vector3.UnitY);
        }

        baked.colors = shaded;
        return baked;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
