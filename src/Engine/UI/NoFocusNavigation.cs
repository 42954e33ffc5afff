namespace SkyMech.Engine.UI;

/// <summary>
/// On a root whose controls the focus must never visit (an in-play HUD works by its own keys and
/// buttons, so a focus ring there would eat Enter and the gamepad's A). Read when a control is enabled.
/// </summary>
public sealed class NoFocusNavigation : Behaviour
{
}
