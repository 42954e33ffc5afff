using System.Numerics;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// The empty screen behind the HUD controls: dragging looks around (the touch pad's axis), and holding
/// the pointer down works the fire control, so the left mouse button shoots wherever no control is under it.
/// </summary>
public sealed class LookFirePad : TouchPad
{
    /// <summary>The fire control's press, bound by the scene.</summary>
    public Action? onFireDown;

    /// <summary>The fire control's release, bound by the scene; it signals the host itself.</summary>
    public Action? onFireUp;

    public bool isFiring { get; private set; }

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        base.OnPointerDown(screenPoint);
        if (onFireDown is not null)
        {
            isFiring = true;
            onFireDown();
        }
    }

    protected override void OnPointerUp(Vector2 screenPoint, bool over)
    {
        base.OnPointerUp(screenPoint, over);
        if (isFiring && onFireUp is not null)
        {
            // One release, one signal: the fire release already tells the host.
            isFiring = false;
            onFireUp();
            return;
        }

        isFiring = false;
        Constant.Instance?.wuchu();
    }
}
