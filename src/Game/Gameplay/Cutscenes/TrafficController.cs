using SkyMech.Engine;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// On a traffic vehicle's trigger volume, just ahead of it: the vehicle and its wheels stop while the robot or an
/// enemy stands in the way and drive on when it leaves. Every enter, stay and exit event decides on its own,
/// with no count of who is in the way, so of two blockers the first to leave restarts the vehicle.
/// </summary>
public sealed class TrafficController : Behaviour
{
    /// <summary>The vehicle's path-follow mover.</summary>
    public PathMover? car;

    /// <summary>The wheels' spin.</summary>
    public Animation[] wheelAnims = Array.Empty<Animation>();

    protected override void OnTriggerEnter(Collider other) => Decide(other, true);

    protected override void OnTriggerStay(Collider other) => Decide(other, true);

    protected override void OnTriggerExit(Collider other) => Decide(other, false);

    private void Decide(Collider other, bool blocked)
    {
        var who = other.gameObject;

        // An enemy shot dead in the way loses its tag as it falls, before its body goes: its leaving still counts,
        // or the vehicle would wait for ever for someone already gone.
        bool fallen = !blocked && who.GetComponent<CharacterDamage>() is { isDead: true };
        if (!fallen && !who.CompareTag(WeaponTags.Player) && !who.CompareTag(WeaponTags.Enemy))
        {
            return;
        }

        if (blocked)
        {
            car?.Pause();
        }
        else
        {
            car?.Resume();
        }

        for (int i = 0; i < wheelAnims.Length; i++)
        {
            var wheels = wheelAnims[i];
            if (!wheels.IsAlive())
            {
                continue;
            }

            if (blocked)
            {
                wheels.Stop();
            }
            else
            {
                wheels.Play();
            }
        }
    }
}
