using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Plays the click sound, so the effects volume can be heard while it is set.</summary>
public sealed class Testing : Behaviour
{
    public void ButtonClicked() => SoundManager.Instance?.PlayButtonClickSound();
}
