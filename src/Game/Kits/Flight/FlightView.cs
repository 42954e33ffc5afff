using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// The camera of a flying plane, one per scene. View 0 is the built-in chase camera behind the plane;
/// every camera object registered with <see cref="AddCamera"/> (a cockpit, say) is a further view, and
/// <see cref="SwitchCameras"/> steps through them in order. A registered view lends only its place and
/// field of view: this object's own camera does the drawing, so exactly one camera is ever live.
/// </summary>
public sealed class FlightView : Behaviour
{
    /// <summary>The plane followed; found from the first plane with an indicator when not set.</summary>
    public Transform? Target;

    public float ChaseDistance = 13f;

    public float ChaseHeight = 3.6f;

    /// <summary>How far ahead of the plane the chase camera looks.</summary>
    public float LookAhead = 25f;

    /// <summary>How quickly (per second) the chase camera catches up with where it should be.</summary>
    public float Stiffness = 6f;

    public float ChaseFieldOfView = 62f;

    public float ChaseNearClip = 0.3f;

    private const int SearchEveryFrames = 15;

    private readonly List<GameObject> views = new();
    private int index;
    private bool placed;
    private int nextSearch;
    private Camera? camera;
    private Vector3 smoothedUp = Vector3.UnitY;

    /// <summary>0 for the chase camera, then the registered views in order.</summary>
    public int CurrentView => index;

    /// <summary>How many views there are, the chase camera included.</summary>
    public int ViewCount => views.Count + 1;

    public bool IsChase => index == 0;

    /// <summary>Registers a camera object as a further view; a second registration of the same one is ignored.</summary>
    public void AddCamera(GameObject cameraObject)
    {
        if (!cameraObject.IsAlive() || views.Contains(cameraObject))
        {
            return;
        }

        views.Add(cameraObject);

        // Its own camera stays off: the view only borrows its place.
        if (cameraObject.GetComponent<Camera>() is { } own && own != camera)
        {
            own.enabled = false;
        }
    }

    /// <summary>The next view, back to the chase camera after the last.</summary>
    public void SwitchCameras()
    {
        views.RemoveAll(v => !v.IsAlive());
        index = (index + 1) % (views.Count + 1);
        placed = false;
    }

    /// <summary>Back to the chase camera at once (a respawn, a transformation).</summary>
    public void ResetView()
    {
        index = 0;
        placed = false;
    }

    protected override void Awake()
    {
        camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
    }

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive() || !Target!.gameObject.activeInHierarchy)
        {
            // A search of the whole scene: a few times a second at most while the target is away (the robot's turn).
            if (Time.frameCount >= nextSearch)
            {
                nextSearch = Time.frameCount + SearchEveryFrames;
                Target = FindTarget() ?? Target;
            }

            if (!Target.IsAlive())
            {
                return;
            }
        }

        if (index > views.Count || (index > 0 && !views[index - 1].IsAlive()))
        {
            index = 0;
        }

        if (index == 0)
        {
            Chase(Target!);
        }
        else
        {
            var view = views[index - 1].transform;
            transform.SetPositionAndRotation(view.position, view.rotation);
            if (camera is not null)
            {
                var lens = views[index - 1].GetComponent<Camera>();
                camera.fieldOfView = lens?.fieldOfView ?? 75f;
                camera.nearClipPlane = lens?.nearClipPlane ?? 0.1f;
            }
        }
    }

    private void Chase(Transform target)
    {
        var forward = target.forward;

        // Behind and above along the nose, leaning with a fraction of the bank so a turn reads as a turn.
        var wanted = target.position - (forward * ChaseDistance) + (Vector3.UnitY * ChaseHeight);
        float dt = Time.unscaledDeltaTime;
        var up = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, target.up, 0.35f));
        if (!placed || !float.IsFinite(transform.position.X))
        {
            transform.position = wanted;
            smoothedUp = up;
            placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Stiffness * dt);
            transform.position = Vector3.Lerp(transform.position, wanted, k);
            smoothedUp = Vector3.Normalize(Vector3.Lerp(smoothedUp, up, k));
        }

        // A wall between the plane and the camera pulls the camera in front of it.
        var back = transform.position - target.position;
        float reach = back.Length();
        if (reach > 0.5f && Physics.SphereCast(target.position, 0.4f, back / reach, out var wall, reach) && !wall.transform.IsChildOf(target))
        {
            transform.position = target.position + (back / reach * Math.Max(0.5f, wall.distance - 0.2f));
        }

        var look = target.position + (forward * LookAhead) - transform.position;
        if (look.LengthSquared() > 1e-4f)
        {
            transform.rotation = MathUtil.LookRotation(Vector3.Normalize(look), smoothedUp);
        }

        if (camera is not null)
        {
            camera.fieldOfView = ChaseFieldOfView;
            camera.nearClipPlane = ChaseNearClip;
        }
    }

    private static Transform? FindTarget()
    {
        var indicator = FindObjectOfType<Indicator>();
        return indicator is not null ? indicator.transform : null;
    }
}
