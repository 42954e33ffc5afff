using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// A camera's pose and lens for one screen size: projection between the world and screen pixels
/// (origin top-left, y down, like the pointer) and visibility tests. Computed once, reused for a frame.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, int width, int height)
    {
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Near = MathF.Max(near, 1e-4f);
        Far = MathF.Max(far, Near * 1.001f);
        FieldOfView = Math.Clamp(fieldOfView, 1f, 179f);
        TanHalfY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        TanHalfX = TanHalfY * Width / Height;
    }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public int Width { get; }

    public int Height { get; }

    public float Near { get; }

    public float Far { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }

    public float TanHalfY { get; }

    public float TanHalfX { get; }

    public float Aspect => (float)Width / Height;

    /// <summary>The point relative to the camera: x right, y up, z forward.</summary>
    public Vector3 ToCameraSpace(Vector3 world)
    {
        var d = world - Position;
        return new Vector3(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Forward));
    }

    /// <summary>Pixel position (top-left origin, y down) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        var ndcX = c.X / (z * TanHalfX);
        var ndcY = c.Y / (z * TanHalfY);
        return new Vector3((ndcX + 1f) * 0.5f * Width, (1f - ndcY) * 0.5f * Height, c.Z);
    }

    /// <summary>The ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = (2f * screen.X / Width) - 1f;
        var ndcY = 1f - (2f * screen.Y / Height);
        var dir = (Right * (ndcX * TanHalfX)) + (Up * (ndcY * TanHalfY)) + Forward;
        return new Ray(Position + (dir * Near), dir);
    }

    /// <summary>False only when the sphere lies wholly outside the view volume.</summary>
    public bool IsSphereVisible(Vector3 center, float radius)
    {
        var c = ToCameraSpace(center);
        if (c.Z < Near - radius || c.Z > Far + radius)
        {
            return false;
        }

        // Side planes through the eye; their normals point out of the frustum.
        var cosX = 1f / MathF.Sqrt(1f + (TanHalfX * TanHalfX));
        var cosY = 1f / MathF.Sqrt(1f + (TanHalfY * TanHalfY));
        return ((MathF.Abs(c.X) - (c.Z * TanHalfX)) * cosX) <= radius
            && ((MathF.Abs(c.Y) - (c.Z * TanHalfY)) * cosY) <= radius;
    }
}
