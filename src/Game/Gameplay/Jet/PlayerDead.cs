using SkyMech.Engine;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>The player's jet going down fails the level, whoever shot it; the dialog ignores a level already over.</summary>
public sealed class PlayerDead : FlightOnDead
{
    public GpUiManager? gpUiManager;

    public override void OnDead(GameObject? killer) => gpUiManager?.ShowLevelFailDialogue();
}
