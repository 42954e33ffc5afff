using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Scenes;

namespace SkyMech.Game.Shell;

/// <summary>
/// The settings dialog: music (also the master volume) and effects sliders and the rate button.
/// Leaving it reloads the game scene, which opens the main menu again.
/// </summary>
#pragma warning disable CS8981 // The class keeps the name the saved scenes and callers know it by.
public sealed class settings : Behaviour
#pragma warning restore CS8981
{
    public Slider? musicSlider;
    public Slider? soundSlider;

    public void MusicSliderValueChanged(float value) => SoundManager.Instance?.musicValueChanged(value);

    public void SoundSliderValueChanged(float value) => SoundManager.Instance?.soundValueChanged(value);

    public void RateUsClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
        Application.OpenURL(VarnelAds.Instance?.RateUsURL() ?? string.Empty);
    }

    public void BackButtonClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SceneManager.LoadScene(GameScenes.GamePlay);
    }

    protected override void Start()
    {
        var sound = SoundManager.Instance;
        if (sound is null)
        {
            return;
        }

        // Showing the saved values is not a change: nothing is written back.
        musicSlider?.SetValueWithoutNotify(sound.musicValue);
        soundSlider?.SetValueWithoutNotify(sound.soundValue);
    }
}
