using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Shared white unit meshes (1 unit across, centred on the origin) for tests, demos and placeholders.
/// They are shared: clone before editing.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> CubeMesh = new(() => Make("Cube", b => b.AddBox(Vector3.Zero, Vector3.One, Color.white)));
    private static readonly Lazy<Mesh> SphereMesh = new(() => Make("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, Color.white)));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => Make("Cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 1f, 12, Color.white)));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Make("Cone", b => b.AddCone(Vector3.Zero, 0.5f, 1f, 12, Color.white)));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => Make("Capsule", b => b.AddCapsule(Vector3.Zero, 0.5f, 2f, Color.white)));
    private static readonly Lazy<Mesh> WedgeMesh = new(() => Make("Wedge", b => b.AddWedge(Vector3.Zero, Vector3.One, Color.white)));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => Make("Plane", b => b.AddPlane(Vector3.Zero, Vector2.One, 1, 1, Color.white)));
    private static readonly Lazy<Mesh> QuadMesh = new(() => Make("Quad", b => b.AddQuad(
        new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), Color.white)));

    public static Mesh Cube() => CubeMesh.Value;

    /// <summary>Diameter 1, 8 rings by 8 segments.</summary>
    public static Mesh Sphere() => SphereMesh.Value;

    /// <summary>Diameter 1, height 1, 12 segments, along Y.</summary>
    public static Mesh Cylinder() => CylinderMesh.Value;

    /// <summary>Base diameter 1, height 1, tip at +Y.</summary>
    public static Mesh Cone() => ConeMesh.Value;

    /// <summary>Diameter 1, height 2 along Y.</summary>
    public static Mesh Capsule() => CapsuleMesh.Value;

    /// <summary>Unit gable: ridge along X on top.</summary>
    public static Mesh Wedge() => WedgeMesh.Value;

    /// <summary>1x1 in XZ facing +Y.</summary>
    public static Mesh Plane() => PlaneMesh.Value;

    /// <summary>1x1 in XY facing +Z.</summary>
    public static Mesh Quad() => QuadMesh.Value;

    private static Mesh Make(string name, Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        return builder.Build(name);
    }
}
