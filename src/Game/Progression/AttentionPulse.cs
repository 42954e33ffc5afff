using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Progression;

/// <summary>
/// The attention animation of a guided-unlock button: a pulsing scale. Widgets are laid out by their
/// rectangles, not by the transform's scale, so the scale is turned into the rectangle's size, with
/// <see cref="restScale"/> meaning the size the button was built at.
/// </summary>
public sealed class AttentionPulse : Behaviour
{
    public float restScale = RobotSelectionHandler.RestScale;

    /// <summary>How far above the rest scale the pulse swells, as a fraction of it.</summary>
    public float amplitude = 0.08f;

    /// <summary>Seconds per pulse.</summary>
    public float period = 0.8f;

    private RectTransform? rect;
    private Vector2 designSize;
    private float phase;

    public bool isPlaying { get; private set; }

    public void Play()
    {
        isPlaying = true;
        phase = 0f;
    }

    /// <summary>Stops where it is; the caller sets the scale it wants the button left at.</summary>
    public void Stop() => isPlaying = false;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        designSize = rect?.sizeDelta ?? Vector2.Zero;
        transform.localScale = new Vector3(restScale, restScale, restScale);
    }

    protected override void Update()
    {
        if (isPlaying)
        {
            phase = (phase + (Time.unscaledDeltaTime / period)) % 1f;
            float swell = 0.5f - (0.5f * MathF.Cos(phase * 2f * MathF.PI));
            float s = restScale * (1f + (amplitude * swell));
            transform.localScale = new Vector3(s, s, s);
        }
    }

    protected override void LateUpdate()
    {
        if (rect is not null && restScale > 0f)
        {
            rect.sizeDelta = designSize * (transform.localScale.X / restScale);
        }
    }
}
