namespace SkyMech.Game.GameplayUi;

/// <summary>
/// What the HUD needs from the robot's character extension: the health number it shows and the health
/// rewards it grants. The robot's extension component implements it and sits on <c>myPlayer</c>.
/// </summary>
public interface IHeroHealth
{
    float healthLeft { get; }

    /// <summary>Adds health, capped at the robot's total.</summary>
    void AddHealth(float amount);

    /// <summary>Doubles current and total health.</summary>
    void doubleHealth();
}
