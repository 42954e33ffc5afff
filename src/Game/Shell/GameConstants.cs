namespace SkyMech.Game.Shell;

/// <summary>
/// Process-wide hand-over state between scene loads. Never saved: it starts from these values at
/// process start and survives every scene load.
/// </summary>
public static class GameConstants
{
    /// <summary>Zero-based index of the level to play or being played, 0 to <see cref="TotalLevels"/>.</summary>
    public static int currentLevel = 0;

    /// <summary>Number of regular levels; upper bound of <see cref="currentLevel"/> and of the unlocked-level counter.</summary>
    public static int TotalLevels = 11;

    /// <summary>The next scene-flow start goes straight into gameplay.</summary>
    public static bool PlayLevel = false;

    /// <summary>The next scene-flow start opens the selection screens; wins over <see cref="PlayLevel"/>.</summary>
    public static bool TakeToSs = false;

    /// <summary>The next scene-flow start opens the main menu even when <see cref="PlayLevel"/> is set.</summary>
    public static bool takeToMm = false;

    /// <summary>The running level was unlocked by a rewarded video; its next action returns to the main menu.</summary>
    public static bool isWatchVideoLevel = false;

    public static bool levelComplete = false;

    public static bool levelFailed = false;

    /// <summary>0 = the timer ran out, 1 = health reached zero; indexes the fail dialog's reason panels.</summary>
    public static int reasonOfFailure = 0;

    public static bool isShowingWarning = false;

    /// <summary>
    /// The moment up to which the daily-reward clock has counted, as <see cref="DateTime.ToBinary"/>: first the
    /// process's first creation of the clock, then each later creation, claim and quit, so no time counts twice.
    /// </summary>
    public static long gameStartTime = 0;

    /// <summary>Accumulated play-and-away time of the daily-reward clock.</summary>
    public static TimeSpan difference = TimeSpan.Zero;

    /// <summary><see cref="gameStartTime"/> has been taken in this process.</summary>
    public static bool adjustTimer = false;

    /// <summary>Back to the process-start values, for tests and the headless host.</summary>
    public static void Reset()
    {
        currentLevel = 0;
        TotalLevels = 11;
        PlayLevel = false;
        TakeToSs = false;
        takeToMm = false;
        isWatchVideoLevel = false;
        levelComplete = false;
        levelFailed = false;
        reasonOfFailure = 0;
        isShowingWarning = false;
        gameStartTime = 0;
        difference = TimeSpan.Zero;
        adjustTimer = false;
    }
}
