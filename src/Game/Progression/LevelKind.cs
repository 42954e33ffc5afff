namespace SkyMech.Game.Progression;

/// <summary>What a level asks of the player; drives the card's colour and the briefing's badge.</summary>
public enum LevelKind
{
    Shooting,
    Rescue,
    Dual,
    Battle,
}
