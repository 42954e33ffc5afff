using System.Numerics;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.GameplayUi;

/// <summary>The HUD's movement stick: letting go of it is one of the touches the host is told about.</summary>
public sealed class HudJoystick : Joystick
{
    protected override void OnPointerUp(Vector2 screenPoint, bool over)
    {
        base.OnPointerUp(screenPoint, over);
        Constant.Instance?.wuchu();
    }
}
