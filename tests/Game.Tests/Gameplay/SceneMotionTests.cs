/*
 * Runs a timed drive and a chain of blasts on a GameHost, reading transforms, bursts and flags at
 * chosen moments. xUnit creates a new instance of the class for each test, so no host is shared,
 * and Dispose ends it. Scene time advances through the RunFor and Step calls, so the durations in
 * a test add up to its timeline.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The self-running movers of the incidents and openings: a timed drive, a chain of blasts.</summary>
public sealed class SceneMotionTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_timed_move_waits_turns_to_face_its_goal_then_arrives_on_time()
    {
        var car = new GameObject("Car");
        var move = car.AddComponent<TimedMove>();
        move.delay = 1f;
        move.time = 2f;
        move.ease = EaseType.EaseOutQuad;
        move.to = new Vector3(20f, 0f, 0f);

        host.RunFor(0.9f);
        Assert.Equal(Vector3.Zero, car.transform.position);

        host.RunFor(1.1f);
        // At 2 s the move is 1 s into its 2 s, so the ease gives 1 - 0.5 * 0.5 = 0.75, and 0.75 of
        // 20 m is 15.
        float x = car.transform.position.X;
        Assert.InRange(x, 14f, 16f); // half way in time, three quarters of the way eased out
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitX) > 0.99f);

        host.RunFor(1.1f);
        Assert.Equal(move.to, car.transform.position);
    }

    [Fact]
    public void Blasts_go_off_one_per_spacing_when_their_object_comes_on_and_the_knocked_object_tips()
    {
        var fire = new GameObject("fire");
        // Inactive while the blasts are queued, so switching it on later is what starts the chain.
        fire.SetActive(false);
        var blast = fire.AddComponent<DestructionBlast>();
        blast.spacing = 0.5f;
        var sign = new GameObject("Sign").transform;
        blast.knocked.Add(sign);
        for (int i = 0; i < 3; i++)
        {
            blast.AddBlast(new Vector3(i * 4f, 1f, 0f));
        }

        var bursts = fire.GetComponentsInChildren<ParticleBurst>(true);
        // Three blasts own two bursts apiece, in blast order, so the arrays below read as pairs.
        Assert.Equal(6, bursts.Length);
        Assert.All(bursts, b => Assert.Equal(b.maxParticles, b.poolCapacity));
        host.Step(3);
        Assert.All(bursts, b => Assert.False(b.isPlaying));

        fire.SetActive(true);
        host.Step();
        Assert.Equal(new[] { true, true, false, false, false, false }, bursts.Select(b => b.isPlaying));
        host.RunFor(0.5f);
        // A burst may have stopped playing while its particles live on, so either sign counts as
        // gone off.
        Assert.Equal(new[] { true, true, true, true, false, false }, bursts.Select(b => b.particleCount > 0 || b.isPlaying));
        host.RunFor(1f);
        Assert.All(bursts.Skip(4), b => Assert.True(b.particleCount > 0 || b.isPlaying));
        Assert.Equal(-2f, sign.localPosition.Y, 3);
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, sign.localRotation), 23f, 25f);
    }
}
