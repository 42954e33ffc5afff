using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// The hook a plane's <see cref="DamageManager"/> calls once when the plane is shot down. The base does
/// nothing; the game's subclasses decide what a plane's death means for the level.
/// </summary>
public class FlightOnDead : Behaviour
{
    /// <param name="killer">The object that dealt the final hit as the damage reported it; may be missing.</param>
    public virtual void OnDead(GameObject? killer)
    {
    }
}
