namespace SkyMech.Game;

/// <summary>The text sizes of the game's screens at the 1280 x 720 reference, named by what they are for.</summary>
public static class TypeScale
{
    public const float Title = 48f;
    public const float Heading = 36f;
    public const float Body = 26f;
    public const float Button = 26f;
    public const float Small = 20f;
}
