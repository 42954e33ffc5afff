using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>How long the jet holds out: a careless pilot loses it over a dogfight, not in a few seconds.</summary>
public sealed class JetBalanceTests
{
    [Fact]
    public void An_idle_jet_in_the_busiest_sky_lasts_at_least_25_s()
    {
        using var run = PlayedLevel.Start(10);
        run.BecomeJet();
        var jet = run.Hub.jet!.GetComponent<DamageManager>()!;
        run.Host.RunFor(25f);
        Assert.False(jet.isDead, "the idle jet went down inside 25 s");
        Assert.True(jet.HP < jet.HPmax, "nothing hit the idle jet, so the test shows nothing");
    }
}
