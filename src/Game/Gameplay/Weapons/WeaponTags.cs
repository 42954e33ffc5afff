using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Weapons;

/// <summary>The scene tags the weapons steer and hit by.</summary>
public static class WeaponTags
{
    public const string Enemy = "Enemy";
    public const string Environment = "Envirenment";
    public const string Launcher = "Launcher";
    public const string RocketDistraction = "RocketDistraction";
    public const string Target = "Target";
    public const string Player = "Player";

    /// <summary>The object itself or its nearest parent carrying <paramref name="tag"/>; colliders often sit on child parts.</summary>
    public static GameObject? SelfOrParent(GameObject go, string tag)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.CompareTag(tag))
            {
                return t.gameObject;
            }
        }

        return null;
    }

    /// <summary>True for the player's robot and anything mounted on it.</summary>
    public static bool IsOnPlayer(GameObject go) => SelfOrParent(go, Player) is not null;
}
