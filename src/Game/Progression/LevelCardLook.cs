using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Progression;

/// <summary>
/// Fades a level card's face while its lock overlay (child 0) is shown. The overlay has to be the card's
/// first child, so it is drawn under the face; fading the face is what makes a locked card read as locked.
/// </summary>
public sealed class LevelCardLook : Behaviour
{
    public const float LockedAlpha = 0.35f;

    public Graphic[] face = [];

    private Color[] colors = [];
    private bool? shownLocked;

    protected override void Awake()
    {
        colors = new Color[face.Length];
        for (int i = 0; i < face.Length; i++)
        {
            colors[i] = face[i].color;
        }
    }

    protected override void LateUpdate()
    {
        bool locked = transform.childCount > 0 && transform.GetChild(0).gameObject.activeSelf;
        if (shownLocked == locked)
        {
            return;
        }

        shownLocked = locked;
        for (int i = 0; i < face.Length; i++)
        {
            face[i].color = locked ? colors[i].WithAlpha(colors[i].a * LockedAlpha) : colors[i];
        }
    }
}
