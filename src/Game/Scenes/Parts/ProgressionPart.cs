namespace SkyMech.Game.Scenes.Parts;

/// <summary>The selection screens (levels, robots) and the reward dialogs of the game scene.</summary>
public static class ProgressionPart
{
    public static void Build(GamePlayContext context)
    {
    }
}
