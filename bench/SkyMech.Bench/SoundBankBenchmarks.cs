using BenchmarkDotNet.Attributes;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Audio;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Bench;

/// <summary>Synthesising the game's whole sound bank, and rebuilding the sound part over the cached bank.</summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    private HeadlessHost? host;

    [GlobalSetup(Target = nameof(ReloadSoundPart))]
    public void SetupReload()
    {
        host = new HeadlessHost();
        SoundBank.Prepare();
        host.Runtime.RegisterScene(new SceneDefinition("sound", () => SoundPart.Build()));
        host.LoadScene("sound");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Every clip rendered once, one after another: the bank's cost on a single core.</summary>
    [Benchmark]
    public long RenderWholeBank()
    {
        long samples = 0;
        foreach (var name in SoundBank.Names)
        {
            samples += SoundBank.Render(name).samples;
        }

        return samples;
    }

    /// <summary>Every clip rendered side by side, as the first build of the game scene does.</summary>
    [Benchmark]
    public long RenderWholeBankInParallel() => SoundBank.RenderAll().Sum(c => (long)c.samples);

    /// <summary>A scene of the sound part alone torn down and built again, clips from the cache.</summary>
    [Benchmark]
    public void ReloadSoundPart() => host!.LoadScene("sound");
}
