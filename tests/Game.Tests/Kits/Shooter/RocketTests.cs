/*
 * Checks rockets in a soldier's hit zone, the event times of the launch animation, and the moves
 * made by Tweener. The zone tests use ShooterFixture, which also counts kills, while the others
 * need only a GameHost. Objects are moved by writing their positions, and the effects appear once
 * the host has stepped. The tween tests count frames exactly: 60 steps make one second.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Tests.Kits.Shooter;

public sealed class RocketTests
{
    private static GameObject Rocket(Vector3 position, string tag = "Rocket")
    {
        var rocket = new GameObject("Rocket") { tag = tag };
        rocket.transform.position = position;
        rocket.AddComponent<SphereCollider>().radius = 0.3f;
        rocket.AddComponent<MeshRenderer>();
        return rocket;
    }

    /// <summary>
    /// Makes a soldier at the origin with a trigger sphere of radius 3 as its child. A rocket of
    /// radius 0.3 at x = 2 is inside the zone, and one at x = 10 is well outside.
    /// </summary>
    private static CharacterDamage SoldierWithZone(float hitPoints, bool isEnemy)
    {
        var soldier = ShooterFixture.Soldier(hitPoints, Vector3.Zero, ShooterFixture.CorpseTemplate());
        var zone = new GameObject("HitZone", soldier.transform);
        var volume = zone.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 3f;
        zone.AddComponent<RocketDamage_AreaHandler>().isEnemy = isEnemy;
        return soldier;
    }

    /// <summary>
    /// A hit on an enemy zone takes 200 points, so 500 becomes 300. The tag decides whether the
    /// rocket blows up, and isEnemy decides only whether the soldier is hurt.
    /// </summary>
    [Theory]
    [InlineData(true, "Rocket", 300f, true)]
    [InlineData(false, "Rocket", 500f, true)] // blows up without hurting
    [InlineData(true, "Untagged", 500f, false)]
    public void A_rocket_entering_the_zone_blows_up_and_hurts_only_an_enemy_zone(bool isEnemy, string tag, float left, bool blows)
    {
        using var f = new ShooterFixture();
        var soldier = SoldierWithZone(500f, isEnemy);
        var rocket = Rocket(new Vector3(10f, 0f, 0f), tag);
        // Frames with the rocket outside come first, so that the next move counts as entering the
        // zone.
        f.Host.Step(2);

        rocket.transform.position = new Vector3(2f, 0f, 0f);
        f.Host.Step(2);
        rocket.transform.position = new Vector3(10f, 0f, 0f); // out and back in: still one hit
        f.Host.Step(2);
        rocket.transform.position = new Vector3(2f, 0f, 0f);
        f.Host.Step(2);

        Assert.Equal(left, soldier.hitPoints);
        Assert.Equal(isEnemy && blows, f.Host.Log.Contains("test3"));
        // Blowing up hides the rocket at once by disabling its renderer; the object itself is gone
        // only after the further second below.
        Assert.Equal(blows, !rocket.GetComponent<MeshRenderer>()!.enabled);
        f.Host.RunFor(1f);
        Assert.Equal(blows, !rocket.IsAlive());
    }

    [Fact]
    public void A_rocket_that_kills_the_enemy_is_still_removed_a_second_later()
    {
        using var f = new ShooterFixture();
        // One hit takes 200 points, so 150 are used up by a single rocket. The zone belongs to the
        // soldier that dies, so the delayed removal of the rocket must still happen without it.
        var soldier = SoldierWithZone(150f, isEnemy: true);
        var rocket = Rocket(new Vector3(2f, 0f, 0f));

        f.Host.Step(3);
        Assert.Equal(1, f.Kills);
        Assert.False(soldier.IsAlive());
        Assert.True(rocket.IsAlive());

        f.Host.RunFor(1f);
        Assert.False(rocket.IsAlive());
    }

    /// <summary>
    /// Takes the calls made by the launch animation's events and notes the time of each, so that
    /// both order and timing can be checked.
    /// </summary>
    private sealed class RocketReceiver : Behaviour
    {
        public readonly List<(string what, float at)> calls = new();

        public void fireRocket() => calls.Add((nameof(fireRocket), Time.time));

        public void onCompletePart1() => calls.Add((nameof(onCompletePart1), Time.time));
    }

    [Fact]
    public void Launch_animation_picks_the_target_then_starts_homing_at_its_event_times()
    {
        using var host = new GameHost();
        var rocket = new GameObject("Rocket");
        rocket.transform.position = new Vector3(5f, 1f, 5f);
        // The body child is in place before Attach, under the path the animation uses. The
        // animation moves this child and leaves the root where it is.
        new GameObject(RocketFlightAnimation.BodyPath, rocket.transform);
        var receiver = rocket.AddComponent<RocketReceiver>();
        RocketFlightAnimation.Attach(rocket);

        host.RunFor(1f);

        // Comparing the whole sequence also shows that neither event fired twice.
        Assert.Equal(new[] { "fireRocket", "onCompletePart1" }, receiver.calls.Select(c => c.what));
        // An event can fire only on a frame, so it may come up to one frame late; the small extra
        // term allows for float rounding.
        Assert.InRange(receiver.calls[0].at, RocketFlightAnimation.FireRocketTime, RocketFlightAnimation.FireRocketTime + host.FrameTime + 1e-4f);
        Assert.InRange(receiver.calls[1].at, RocketFlightAnimation.CompletePart1Time, RocketFlightAnimation.CompletePart1Time + host.FrameTime + 1e-4f);
        Assert.Equal(new Vector3(5f, 1f, 5f), rocket.transform.position); // only the body is keyed
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.EaseInQuad)]
    [InlineData(EaseType.EaseOutQuad)]
    [InlineData(EaseType.EaseInOutQuad)]
    [InlineData(EaseType.EaseInOutSine)]
    public void MoveTo_reaches_its_end_exactly_at_the_duration_and_calls_back_once(EaseType ease)
    {
        using var host = new GameHost();
        var go = new GameObject("Mover");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var end = new Vector3(-7f, 4f, 11f);
        int done = 0;
        Tweener.MoveTo(go, end, 1f, ease, () => done++);

        // One frame short of the full second, so the move must not have ended yet, whatever the
        // ease.
        host.Step(59);
        Assert.NotEqual(end, go.transform.position);
        Assert.Equal(0, done);

        host.Step();
        // Compared without tolerance: the last frame must put the object on the end point itself,
        // not on a rounded result of the ease curve.
        Assert.Equal(end, go.transform.position);
        Assert.Equal(1, done);

        // Half a second more shows that the callback does not repeat and that the finished tween
        // component is gone.
        host.Step(30);
        Assert.Equal(1, done);
        Assert.Null(go.GetComponent<MoveTween>());
    }

    [Fact]
    public void MoveTo_along_points_moves_at_even_speed_and_waits_while_time_is_stopped()
    {
        using var host = new GameHost();
        var go = new GameObject("Mover");
        // The path starts at the object's own position, the origin, so its legs are 3 and 1 units
        // long. Four units in 2 s make 2 units per second.
        var tween = Tweener.MoveTo(go, new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 1f) }, 2f);

        host.Step(90); // 1.5 s of 2: 3 of the path's 4 units, the corner
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), go.transform.position) < 1e-3f);

        Time.timeScale = 0f;
        // A whole second of frames passes at time scale 0, twice what the move has left, and it
        // must neither advance nor finish.
        host.Step(60);
        Assert.True(tween.isRunning);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), go.transform.position) < 1e-3f);

        Time.timeScale = 1f;
        // Half a second, or 30 frames, is left after the pause, so 29 must leave the move running
        // and one more must end it.
        host.Step(29);
        Assert.True(tween.isRunning);
        host.Step();
        Assert.Equal(new Vector3(3f, 0f, 1f), go.transform.position);
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void A_stopped_or_replaced_move_never_calls_back()
    {
        using var host = new GameHost();
        var go = new GameObject("Mover");
        var calls = new List<string>();
        var first = Tweener.MoveTo(go, new Vector3(10f, 0f, 0f), 1f, onComplete: () => calls.Add("first"));
        host.Step(30);
        // The second move starts halfway through the first and lasts 30 frames. It therefore ends
        // just when the first would have called back, so the list would show both if the first
        // were still running.
        Tweener.MoveTo(go, new Vector3(0f, 0f, 10f), 0.5f, onComplete: () => calls.Add("second"));
        host.Step(30);
        Assert.False(first.isRunning);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(new Vector3(0f, 0f, 10f), go.transform.position);

        var third = Tweener.MoveTo(go, Vector3.Zero, 1f, onComplete: () => calls.Add("third"));
        host.Step(10);
        var stoppedAt = go.transform.position;
        third.Stop();
        // The third move had 50 frames left when it was stopped, so 90 are more than enough for a
        // late callback to show.
        host.Step(90);
        Assert.Equal(stoppedAt, go.transform.position);
        Assert.Equal(new[] { "second" }, calls);
    }
}
