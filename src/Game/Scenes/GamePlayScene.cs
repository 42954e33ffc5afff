namespace SkyMech.Game.Scenes;

/// <summary>The game scene: menu, selection screens, dialogs and the level.</summary>
public static class GamePlayScene
{
    public static void Build()
    {
    }

    /// <summary>Work spread over frames before an asynchronous load builds the scene; yields progress.</summary>
    public static IEnumerable<float> Prepare()
    {
        yield return 0.5f;
    }
}
