using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class IndicatorTests
{
    [Fact]
    public void The_plane_nearest_the_nose_within_the_lock_cone_and_range_is_locked_for_the_rockets()
    {
        using var f = new FlightFixture();
        var jet = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        jet.Speed = 0f;
        var indicator = jet.gameObject.AddComponent<Indicator>();
        var wide = FlightFixture.Target(At(20f, 150f));      // outside the 14° cone
        var off = FlightFixture.Target(At(8f, 150f));        // inside, but farther off the nose
        var centred = FlightFixture.Target(At(3f, 300f));    // inside and nearest the nose
        var far = FlightFixture.Target(At(0.5f, 900f));      // on the nose, beyond range
        f.Host.Step(2);

        Assert.Same(centred, indicator.Locked);
        Assert.Same(centred.transform, jet.WeaponControl!.RocketTarget);

        EngineObject.Destroy(centred.gameObject);
        f.Host.Step(2);
        Assert.Same(off, indicator.Locked);

        EngineObject.Destroy(off.gameObject);
        f.Host.Step(2);
        Assert.Null(indicator.Locked);
        Assert.Null(jet.WeaponControl.RocketTarget);
        Assert.True(wide.gameObject.IsAlive() && far.gameObject.IsAlive());
    }

    /// <summary>A point at a distance along a bearing (degrees right of +Z) at the jet's height.</summary>
    private static Vector3 At(float bearing, float distance) =>
        new(MathF.Sin(bearing * MathUtil.Deg2Rad) * distance, 60f, MathF.Cos(bearing * MathUtil.Deg2Rad) * distance);
}
