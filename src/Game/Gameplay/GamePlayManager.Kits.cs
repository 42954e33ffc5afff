using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay;

/// <summary>The hub's side of the kits: what it hears from them during a level.</summary>
public sealed partial class GamePlayManager
{
    private void SubscribeKits()
    {
        DamageManager.OnPlayerJetHit += OnPlayerJetHit;
        DamageManager.OnShotDown += OnPlaneShotDown;
        HeroCtrl.OnAutoAimToggled += OnAutoAimToggled;
    }

    private void UnsubscribeKits()
    {
        DamageManager.OnPlayerJetHit -= OnPlayerJetHit;
        DamageManager.OnShotDown -= OnPlaneShotDown;
        HeroCtrl.OnAutoAimToggled -= OnAutoAimToggled;
    }

    private void OnPlayerJetHit(DamageManager plane) => JethealthBar();

    // Enemy planes set it too; it is only read when the level fails.
    private static void OnPlaneShotDown(DamageManager plane) => GameConstants.reasonOfFailure = 1;

    private static void OnAutoAimToggled() => Constant.Instance?.wuchu();
}
