using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>The daily award dialog: its claim button pays out and closes it; its opening animation plays the sounds.</summary>
public sealed class DailyAwardHandler : Behaviour
{
    public const int AwardCoins = 50;

    public const string OpenClip = "DailyAwardOpen";

    public void ClaimAwardClicked()
    {
        SoundManager.Instance?.PlayClaimRewardSound();
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins) + AwardCoins);
        gameObject.SetActive(false);
    }

    public void playStampSound() => SoundManager.Instance?.PlayStampSound();

    public void playScrollSound() => SoundManager.Instance?.PlayScrollSound();

    /// <summary>The opening clip: the scroll sound as the dialog unrolls, the stamp as the seal lands.</summary>
    public static AnimationClip CreateOpenClip() =>
        new AnimationClip(OpenClip, WrapMode.Once, 0.8f)
            .AddEvent(0.02f, nameof(playScrollSound))
            .AddEvent(0.6f, nameof(playStampSound));

    protected override void OnEnable() => GetComponent<Animation>()?.Play(OpenClip);
}
