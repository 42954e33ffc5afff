namespace SkyMech.Game.Shell;

/// <summary>Names of the game's core saved keys; each value is its own name, as stored in existing saves.</summary>
public static class MyPlayerPrefs
{
    /// <summary>Float, music volume 0 to 1 (also the listener volume); default <see cref="PrefDefaults.MusicValue"/>.</summary>
    public const string musicValue = nameof(musicValue);

    /// <summary>Float, effects volume 0 to 1; default <see cref="PrefDefaults.FxValue"/>.</summary>
    public const string fxValue = nameof(fxValue);

    /// <summary>Int, index of the highest playable level card; default 0.</summary>
    public const string LevelsUnlocked = nameof(LevelsUnlocked);

    /// <summary>Int, coin balance; default 0.</summary>
    public const string coins = nameof(coins);

    /// <summary>Int, 1 once the robot-selection tutorial was shown.</summary>
    public const string RobotSelectionFirstTime = nameof(RobotSelectionFirstTime);

    /// <summary>Int, 1 once robot 1 was bought; robot 0 is always unlocked and has no key.</summary>
    public const string robot1 = nameof(robot1);

    public const string robot2 = nameof(robot2);

    public const string robot3 = nameof(robot3);
}
