using SkyMech.Engine;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>
/// Every clip of the game scene, synthesised in code. Each clip is rendered once per process and kept, so the
/// scene can be rebuilt on every load for free; <see cref="Prepare"/> renders whatever is missing up front.
/// </summary>
public static class SoundBank
{
    private static readonly Entry[] Entries =
    [
        new("mm", true, Music.MainMenu),
        new("ss", true, Music.Selection),
        new("gp", true, Music.Gameplay),
        new("rocketFireSound", false, Effects.RocketFire),
        new("miniGunFireSound", true, Effects.MiniGun),
        new("blastSound", false, Effects.Blast),
        new("enemyDieSound", false, Effects.EnemyDie),
        new("enemyFireSound", false, Effects.EnemyFire),
        new("buttonClickSound", false, Effects.ButtonClick),
        new("robotDeath", false, Effects.RobotDeath),
        new("cutScene1", true, Ambience.CutScene1),
        new("cutScene2", true, Ambience.CutScene2),
        new("cutScene3", true, Ambience.CutScene3),
        new("cutScene4", true, Ambience.CutScene4),
        new("cutScene6", true, Ambience.CutScene6),
        new("cutScene7", true, Ambience.CutScene7),
        new("cutScene8", true, Ambience.CutScene8),
        new("cutScene9", true, Ambience.CutScene9),
        new("ignitionFailure", false, Effects.IgnitionFailure),
        new("carEngine", true, Effects.CarEngine),
        new("carCrash", false, Effects.CarCrash),
        new("dialogueBox", false, Effects.DialogueBox),
        new("levelComplete", false, Effects.LevelComplete),
        new("levelFail", false, Effects.LevelFail),
        new("ouch", false, Effects.Ouch),
        new("flyTakeOff", false, Effects.FlyTakeOff),
        new("coinSound", false, Effects.Coin),
        new("stampSound", false, Effects.Stamp),
        new("warningBeep", true, Effects.WarningBeep),
        new("robotOff", false, Effects.RobotOff),
        new("spark", true, Effects.Spark),
        new("claimReward", false, Effects.ClaimReward),
        new("scrollSound", false, Effects.Scroll),
        new("metalSound", false, Effects.Metal),
    ];

    private static readonly Lazy<AudioClip>[] Clips = Array.ConvertAll(Entries, e => new Lazy<AudioClip>(() => Make(e)));
    private static readonly Dictionary<string, int> Index = MakeIndex();
    private static readonly Lock Gate = new();

    // A few threads cover the work; beyond that they only compete for the same cores and memory.
    private static readonly int RenderThreads = Math.Min(Environment.ProcessorCount, 8);
    private static Task? background;

    /// <summary>The clip names, one per sound source of the manager, named as its fields.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Entries, e => e.Name);

    /// <summary>True once every clip has been rendered in this process.</summary>
    public static bool IsPrepared => Array.TrueForAll(Clips, c => c.IsValueCreated);

    /// <summary>Whether the clip is made to loop (music, sustained effects): its end runs into its start without a seam.</summary>
    public static bool Loops(string name) => Entries[IndexOf(name)].Loop;

    /// <summary>The clip, rendered on first use and kept for the process; waits for a render already under way.</summary>
    public static AudioClip Get(string name) => Clips[IndexOf(name)].Value;

    /// <summary>Renders every clip not yet made and returns when all are ready. The renders share nothing, so they run side by side.</summary>
    public static void Prepare()
    {
        if (!IsPrepared)
        {
            // One clip per job, in table order: the long music loops first, so they set the pace.
            Workers.Run(Clips.Length, i => _ = Clips[i].Value, RenderThreads);
        }
    }

    /// <summary>
    /// Starts <see cref="Prepare"/> on worker threads and returns at once. Called early (at start-up), the bank is
    /// ready by the time the game scene is built; a clip asked for sooner waits for its own render only.
    /// </summary>
    public static Task PrepareInBackground()
    {
        lock (Gate)
        {
            return background ??= Task.Run(Prepare);
        }
    }

    /// <summary>A fresh render that bypasses the cache (measuring, inspecting).</summary>
    public static AudioClip Render(string name) => Make(Entries[IndexOf(name)]);

    /// <summary>Fresh renders of every clip, side by side as <see cref="Prepare"/> makes them, bypassing the cache.</summary>
    public static AudioClip[] RenderAll()
    {
        var clips = new AudioClip[Entries.Length];
        Workers.Run(Entries.Length, i => clips[i] = Make(Entries[i]), RenderThreads);
        return clips;
    }

    private static AudioClip Make(Entry e) => AudioClip.Create(e.Name, e.Render(), Dsp.Rate);

    private static Dictionary<string, int> MakeIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Entries.Length; i++)
        {
            index.Add(Entries[i].Name, i);
        }

        return index;
    }

    private static int IndexOf(string name) =>
        Index.TryGetValue(name, out int i) ? i : throw new ArgumentException($"No sound named '{name}'", nameof(name));

    private sealed record Entry(string Name, bool Loop, Func<float[]> Render);
}
