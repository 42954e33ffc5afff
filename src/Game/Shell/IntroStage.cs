using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// The intro's 3D stage: the robot's parts fly in one after another and lock together on a lit pad, the robot
/// powers up, and the camera drifts round it. Posed from the intro's clock, so a frame shows the same at any
/// frame rate.
/// </summary>
public sealed class IntroStage : Behaviour
{
    /// <summary>The last part has locked in: the robot lights up.</summary>
    public const float PowerOn = 2.2f;

    public const float PowerOnLength = 0.7f;

    public Transform? view;
    /// <summary>Where the camera looks: above the robot's chest, so the robot stands in the lower part of the picture under the title.</summary>
    public Vector3 lookAt = new(0f, 1.6f, 0f);
    public readonly List<Piece> pieces = new();
    public ParticleBurst? sparks;
    public MeshRenderer? ring;
    public Color ringColor = new(0.35f, 0.85f, 1f);

    /// <summary>How long the whole intro lasts: the camera's drift spans it.</summary>
    public float duration = 5f;

    public int Landed { get; private set; }

    public void Pose(float t)
    {
        Landed = 0;
        foreach (var p in pieces)
        {
            float k = Math.Clamp((t - p.start) / (p.end - p.start), 0f, 1f);
            float ease = 1f - ((1f - k) * (1f - k) * (1f - k));
            p.part.localPosition = Vector3.Lerp(p.from, p.rest, ease);
            p.part.localRotation = MathUtil.Euler(p.spin * (1f - ease));
            if (k >= 1f)
            {
                Landed++;
                if (!p.landed)
                {
                    p.landed = true;
                    Spark(p.part.position);
                }
            }
        }

        // Power-up: a bright flash over the whole robot that settles to its own colours, and the pad's ring lit.
        float flash = t < PowerOn ? 0f : MathF.Max(0f, 1f - ((t - PowerOn) / PowerOnLength));
        var tint = Color.Lerp(Color.white, new Color(1.9f, 1.95f, 2.2f), flash * flash);
        foreach (var p in pieces)
        {
            if (p.renderer is not null)
            {
                p.renderer.color = tint;
            }
        }

        if (ring is not null)
        {
            float glow = t < PowerOn ? 0.35f + (0.15f * Landed / Math.Max(1, pieces.Count)) : 1.2f + (0.9f * flash);
            ring.color = new Color(ringColor.r * glow, ringColor.g * glow, ringColor.b * glow);
        }

        PlaceView(t);
    }

    private void PlaceView(float t)
    {
        if (view is null)
        {
            return;
        }

        // A slow arc from the robot's left to its right, closing in and rising a little.
        float k = Math.Clamp(t / MathF.Max(0.1f, duration), 0f, 1f);
        float ease = k * k * (3f - (2f * k));
        float yaw = (34f - (50f * ease)) * MathUtil.Deg2Rad;
        float distance = 6.8f - (1.0f * ease);
        float height = 0.3f + (0.5f * ease);
        var at = lookAt + new Vector3(MathF.Sin(yaw) * distance, height, MathF.Cos(yaw) * distance);
        view.SetPositionAndRotation(at, MathUtil.LookRotation(lookAt - at, Vector3.UnitY));
    }

    private void Spark(Vector3 at)
    {
        if (sparks is null)
        {
            return;
        }

        sparks.transform.position = at;
        sparks.Emit(sparks.burstCount);
    }

    /// <summary>One part of the robot: where it starts, where it locks in, and when.</summary>
    public sealed class Piece
    {
        public required Transform part;
        public MeshRenderer? renderer;
        public Vector3 rest;
        public Vector3 from;

        /// <summary>Euler angles (degrees) of its tumble at the start, unwinding to none as it locks in.</summary>
        public Vector3 spin;
        public float start;
        public float end;
        internal bool landed;
    }
}
