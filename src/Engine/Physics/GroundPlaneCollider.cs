using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Stands in for the ground plane in collision callbacks so they always have a collider to name.
/// It lives on a template object outside every scene and is never registered with the world.
/// </summary>
internal sealed class GroundPlaneCollider : Collider
{
    private const float Reach = 1e6f;

    internal PhysicsWorld? owner;

    private float Height => owner?.groundHeight ?? 0f;

    public override Bounds bounds =>
        Bounds.FromMinMax(new Vector3(-Reach, float.NegativeInfinity, -Reach), new Vector3(Reach, Height, Reach));

    public override Vector3 ClosestPoint(Vector3 position) =>
        position.Y <= Height ? position : new Vector3(position.X, Height, position.Z);

    public override bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PhysicsWorld.RayPlane(origin, direction, Height, maxDistance, out float t, out var dir))
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * t), Vector3.UnitY, t, this);
        return true;
    }

    private protected override WorldShape BuildShape()
    {
        float h = Height;
        return WorldShape.Box(new Vector3(0f, h - (Reach * 0.5f), 0f), Quaternion.Identity, new Vector3(Reach, Reach * 0.5f, Reach));
    }
}
