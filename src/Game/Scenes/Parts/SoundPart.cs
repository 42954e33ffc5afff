using SkyMech.Engine;
using SkyMech.Game.Audio;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The sound manager of the game scene with one audio source per sound.</summary>
public static class SoundPart
{
    /// <summary>Each source's name (its clip in the bank and its child object) and the manager field it fills.</summary>
    private static readonly (string name, Action<SoundManager, AudioSource> wire)[] Sources =
    [
        ("mm", (m, s) => m.mm = s),
        ("ss", (m, s) => m.ss = s),
        ("gp", (m, s) => m.gp = s),
        ("rocketFireSound", (m, s) => m.rocketFireSound = s),
        ("miniGunFireSound", (m, s) => m.miniGunFireSound = s),
        ("blastSound", (m, s) => m.blastSound = s),
        ("enemyDieSound", (m, s) => m.enemyDieSound = s),
        ("enemyFireSound", (m, s) => m.enemyFireSound = s),
        ("buttonClickSound", (m, s) => m.buttonClickSound = s),
        ("robotDeath", (m, s) => m.robotDeath = s),
        ("cutScene1", (m, s) => m.cutScene1 = s),
        ("cutScene2", (m, s) => m.cutScene2 = s),
        ("cutScene3", (m, s) => m.cutScene3 = s),
        ("cutScene4", (m, s) => m.cutScene4 = s),
        ("cutScene6", (m, s) => m.cutScene6 = s),
        ("cutScene7", (m, s) => m.cutScene7 = s),
        ("cutScene8", (m, s) => m.cutScene8 = s),
        ("cutScene9", (m, s) => m.cutScene9 = s),
        ("ignitionFailure", (m, s) => m.ignitionFailure = s),
        ("carEngine", (m, s) => m.carEngine = s),
        ("carCrash", (m, s) => m.carCrash = s),
        ("dialogueBox", (m, s) => m.dialogueBox = s),
        ("levelComplete", (m, s) => m.levelComplete = s),
        ("levelFail", (m, s) => m.levelFail = s),
        ("ouch", (m, s) => m.ouch = s),
        ("flyTakeOff", (m, s) => m.flyTakeOff = s),
        ("coinSound", (m, s) => m.coinSound = s),
        ("stampSound", (m, s) => m.stampSound = s),
        ("warningBeep", (m, s) => m.warningBeep = s),
        ("robotOff", (m, s) => m.robotOff = s),
        ("spark", (m, s) => m.spark = s),
        ("claimReward", (m, s) => m.claimReward = s),
        ("scrollSound", (m, s) => m.scrollSound = s),
        ("metalSound", (m, s) => m.metalSound = s),
    ];

    /// <summary>
    /// Builds the manager and its sources. Clips come from the process-wide bank, so only the first build
    /// renders anything (unless a loading step has already prepared the bank); rebuilding on a reload is cheap.
    /// </summary>
    public static SoundManager Build()
    {
        SoundBank.Prepare();
        var root = new GameObject("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        foreach (var (name, wire) in Sources)
        {
            var source = new GameObject(name, root.transform).AddComponent<AudioSource>();
            source.clip = SoundBank.Get(name);
            source.loop = SoundBank.Loops(name);
            source.playOnAwake = false;
            wire(manager, source);
        }

        return manager;
    }
}
