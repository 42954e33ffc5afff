using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

public static partial class ModelLibrary
{
    private static readonly Color Char = Color.FromHex("#4A4440");
    private static readonly Color Soot = Color.FromHex("#18161A");
    private static readonly Color Ember = new(1.9f, 0.75f, 0.2f);

    /// <summary>
    /// What is left of a plane: its hull scorched and broken behind the wings, a torn-off wing beside it, shards
    /// and glowing embers. Centred on the origin, nose at +Z, as the plane was.
    /// </summary>
    public static Mesh PlaneWreck(Mesh hull, int seed = 0)
    {
        var b = new MeshBuilder();

        // The front half kinked down from the tail, both scorched.
        b.Append(hull, Matrix4x4.CreateScale(1f, 0.9f, 0.55f) * Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0.9f), Char);
        b.Append(hull, Matrix4x4.CreateScale(0.9f, 0.8f, 0.45f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.2f, 0f, -1.2f), Char);

        // A blackened wing thrown off to one side.
        float side = (seed & 1) == 0 ? 1f : -1f;
        using (b.WithTransform(Matrix4x4.CreateRotationY(0.6f * side) * Matrix4x4.CreateRotationZ(0.35f * side) * Matrix4x4.CreateTranslation(side * 2.4f, -0.3f, -0.4f)))
        {
            b.AddWedge(Vector3.Zero, new Vector3(1.6f, 0.08f, 1.1f), Soot);
        }

        var rng = (uint)(seed * 2654435761u) | 1u;
        for (int i = 0; i < 5; i++)
        {
            float a = Next(ref rng) * MathF.Tau;
            float r = 0.8f + (Next(ref rng) * 1.4f);
            var at = new Vector3(MathF.Cos(a) * r, -0.35f + (Next(ref rng) * 0.3f), MathF.Sin(a) * r);
            b.AddBox(at, new Vector3(0.25f + (Next(ref rng) * 0.35f), 0.06f, 0.2f + (Next(ref rng) * 0.3f)), Soot);
        }

        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3((Next(ref rng) - 0.5f) * 1.2f, 0.1f + (Next(ref rng) * 0.3f), (Next(ref rng) - 0.5f) * 2.4f);
            b.AddSphere(at, 0.1f + (Next(ref rng) * 0.08f), Ember, rings: 3, segments: 4);
        }

        return b.Build($"{hull.name}Wreck");
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
