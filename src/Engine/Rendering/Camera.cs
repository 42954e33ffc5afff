using System.Numerics;

namespace SkyMech.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>Clear to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>A perspective camera looking along its transform's forward (+Z).</summary>
public sealed class Camera : Behaviour
{
    internal RenderWorld? world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Of the enabled cameras the deepest is the one shown: a cut-scene camera above the player's.</summary>
    public float depth;

    /// <summary>
    /// The enabled camera of the highest depth; among those, the first tagged "MainCamera", else the first
    /// enabled; null when none is enabled.
    /// </summary>
    public static Camera? main =>
        Runtime.HasCurrent && Runtime.Current.TryGetSystem<RenderWorld>(out var w) ? w.MainCamera : null;

    public float aspect => (float)Math.Max(1, Screen.width) / Math.Max(1, Screen.height);

    /// <summary>The camera as it sees a screen of the given size.</summary>
    public CameraView GetView(int width, int height) =>
        new(transform.position, transform.rotation, fieldOfView, nearClipPlane, farClipPlane, width, height);

    /// <summary>Pixel position in the window (top-left origin, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => GetView(Screen.width, Screen.height).WorldToScreenPoint(position);

    /// <summary>The ray from the near plane through a window pixel (top-left origin, y down).</summary>
    public Ray ScreenPointToRay(Vector2 position) => GetView(Screen.width, Screen.height).ScreenPointToRay(position);

    protected internal override void OnEnable()
    {
        world = Runtime.Current.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal override void OnCloned() => world = null;
}
