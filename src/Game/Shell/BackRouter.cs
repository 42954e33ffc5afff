using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// One per scene: turns Escape and the gamepad's Back into <see cref="BackAction.GoBack"/>, and B too
/// wherever a control has the focus (in play B is the robot's, and the HUD takes no focus).
/// </summary>
public sealed class BackRouter : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadBack)
            || (Input.GetKeyDown(KeyCode.GamepadEast) && SkyMech.Engine.UI.UiSystem.Current.focused is not null))
        {
            BackAction.GoBack();
        }
    }
}
