using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>Slides a hint (a finger on the touch pad) from side to side, to show a drag.</summary>
public sealed class HintSweep : Behaviour
{
    public float distance = 110f;
    public float speed = 2.2f;

    private RectTransform? rect;
    private Vector2 home;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        home = rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (rect is not null)
        {
            rect.anchoredPosition = home + new Vector2(MathF.Sin(Time.time * speed) * distance, 0f);
        }
    }
}
