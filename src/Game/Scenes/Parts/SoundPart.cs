using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The sound manager of the game scene with one audio source per sound.</summary>
public static class SoundPart
{
    public static SoundManager Build() => new GameObject("SoundManager").AddComponent<SoundManager>();
}
