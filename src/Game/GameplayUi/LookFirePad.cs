using System.Numerics;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// The empty screen behind the HUD controls: dragging looks around (the touch pad's axis), and holding
/// the pointer down fires, so the left mouse button shoots wherever no control is under it.
/// </summary>
public sealed class LookFirePad : TouchPad
{
    public GpUiManager? hud;

    public bool isFiring { get; private set; }

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        base.OnPointerDown(screenPoint);
        isFiring = true;
        hud?.fireButtonPressed(true);
    }

    protected override void OnPointerUp(Vector2 screenPoint, bool over)
    {
        base.OnPointerUp(screenPoint, over);
        if (isFiring)
        {
            isFiring = false;
            hud?.fireButtonPressed(false);
        }

        Constant.Instance?.wuchu();
    }
}
