/*
 * Clears static state that would outlast a game run within one process, by direct assignment or
 * through the owning class's own reset; GameBoot.Start does not call it.
 */
using SkyMech.Ads;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game;

/// <summary>The game's process-wide state, put back as at process start (a new headless host, a test).</summary>
public static class GameProcess
{
    public static void Reset()
    {
        GameConstants.Reset();
        LocalizationManagers.Reset();
        Constant.instance = null;
        SoundManager.instance = null;
        SplashVideo.introPending = false;
        SaveNotice.shown = false;
        LoadingHandler.instance = null;
        // GameBoot.Start without options keeps the current ones, so a previous host's choices
        // would otherwise carry over.
        HostOptions.Current = new HostOptions();
        ChannelTable.Reset();
        Gameplay.Levels.LevelCatalog.Reset();
        Kits.Shooter.NPCAttack.holdFire = false;
        Kits.Shooter.NPCAttack.ResetShared();
        Kits.Flight.DamageManager.ResetLive();
        AdsProcess.Reset();
        Scenes.Parts.AdsPart.ConsentDeferred = false;
        DesktopAds.SimulatedAdsSetting.Current = DesktopAds.SimulatedAdsSetting.Off;
    }
}
