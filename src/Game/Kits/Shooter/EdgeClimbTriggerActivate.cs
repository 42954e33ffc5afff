using SkyMech.Engine;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>Switches on a climb trigger the first time anything enters this volume; it stays on.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate.IsAlive())
        {
            triggerToActivate!.enabled = true;
        }
    }
}
