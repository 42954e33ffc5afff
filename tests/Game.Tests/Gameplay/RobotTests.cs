/*
 * Tests the robot's health, flight, weapons, pick-up and target lock without a full level, and
 * also which person model is shown for a level. Tests create a RobotScene, call the controller or
 * extension directly, step the host where an effect needs time, and read the scene's recorded
 * events. RobotScene builds the robot under deferred activation and subscribes to type-level
 * events, so the using statement that disposes it is part of each test's contract. StaminaStandIn
 * plays the flight meter for the one test that needs it.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Kits.Shooter;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class RobotTests
{
    /// <summary>
    /// The last two damage the robot after the level has ended, by completion or by failure.
    /// </summary>
    public enum Op
    {
        Damage,
        Heal,
        DamageAfterComplete,
        DamageAfterFail,
    }

    /// <summary>
    /// Traced: 100 - 250 stops at 0, 990 + 800 stops at 1000 and reports 1, and 400 + 20 gives 420
    /// and reports 0.42. A null fraction means no report is expected at all.
    /// </summary>
    [Theory]
    [InlineData(Op.Damage, 100f, 250f, 0f, 0f)]
    [InlineData(Op.Damage, 1000f, 200f, 800f, 0.8f)]
    [InlineData(Op.Heal, 990f, 800f, 1000f, 1f)]
    [InlineData(Op.Heal, 400f, 20f, 420f, 0.42f)]
    [InlineData(Op.DamageAfterComplete, 500f, 100f, 500f, null)]
    [InlineData(Op.DamageAfterFail, 500f, 100f, 500f, null)]
    public void Health_changes_are_clamped_and_reported_as_a_fraction_and_stop_after_the_end(Op op, float start, float amount, float left, float? reported)
    {
        using var s = new RobotScene();
        // Setting the field directly raises no event, so the recorded list holds only what the
        // call below reports.
        s.Ext.healthLeft = start;
        // Both flags are written in every case, so the rows for a running level start with them
        // false.
        GameConstants.levelComplete = op == Op.DamageAfterComplete;
        GameConstants.levelFailed = op == Op.DamageAfterFail;

        if (op == Op.Heal)
        {
            s.Ext.AddHealth(amount);
        }
        else
        {
            s.Ext.ApplyDamage(amount);
        }

        Assert.Equal(left, s.Ext.healthLeft, 3);
        // The whole list is compared, so a second report for one change would fail as well.
        Assert.Equal(reported is null ? Array.Empty<float>() : new[] { reported.Value }, s.Health.ToArray());
    }

    [Fact]
    public void Double_health_keeps_the_fraction_and_raises_nothing_until_the_next_change()
    {
        using var s = new RobotScene();
        s.Ext.healthLeft = 300f;
        s.Ext.doubleHealth();
        Assert.Equal((600f, 2000f), (s.Ext.healthLeft, s.Ext.totalHealth));
        Assert.Empty(s.Health);

        // 600 - 100 leaves 500 of the doubled total of 2000, hence 0.25.
        s.Ext.ApplyDamage(100f);
        Assert.Equal(new[] { 0.25f }, s.Health.ToArray());
    }

    [Fact]
    public void Enemy_shots_hurt_the_robot_through_its_extension()
    {
        using var s = new RobotScene();
        var gunner = RobotScene.Enemy(new Vector3(0f, 0f, 10f)).gameObject.AddComponent<NPCAttack>();
        gunner.damage = 10f;
        // The enemy stands at Z 10 and is turned to face back towards the robot at the origin.
        gunner.transform.rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        var muzzle = new GameObject("Muzzle", gunner.transform);
        muzzle.transform.localPosition = new Vector3(0f, 2.5f, 0f); // clear of its own body
        gunner.firePoint = muzzle.transform;
        // Kept in a variable so that the same delegate is added and later removed.
        NPCAttack.ConsumeHealth apply = s.Ext.ApplyDamage; // what the hub's ConsumePlayerHealth does
        NPCAttack.ConsumePlayerHealth += apply;
        try
        {
            s.Host.RunFor(1.6f);
        }
        finally
        {
            // The hook belongs to the NPCAttack type, so it is taken off even if the run throws.
            // Left in place, it would send another test's shots to this robot.
            NPCAttack.ConsumePlayerHealth -= apply;
        }

        Assert.True(gunner.shotsFired >= 2);
        Assert.Equal(gunner.shotsFired, s.Health.Count);
        // One shot costs between one and two times the damage of 10, so two shots cost 20 to 40.
        // The line before ties the number of health reports to the number of shots.
        Assert.InRange(1000f - s.Ext.healthLeft, 10f * gunner.shotsFired, 20f * gunner.shotsFired);
    }

    [Fact]
    public void Fire_effect_particles_cost_thirty_once_per_enemy_attack()
    {
        using var s = new RobotScene();
        var fire = new GameObject("DinoFire") { tag = "AttackFire" };
        fire.transform.position = new Vector3(0f, 1f, 3f);
        fire.transform.rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        // The burst sits 3 units in front and points at the robot. At speeds of 6 to 8, a particle
        // living the full 0.8 s covers 4.8 to 6.4 units, far enough to reach it.
        var burst = fire.AddComponent<ParticleBurst>();
        burst.burstCount = 30;
        burst.minSpeed = 6f;
        burst.maxSpeed = 8f;
        burst.maxLifetime = 0.8f;
        burst.sendCollisionMessages = true;
        // Without this the burst could go off during the step below, before the test plays it.
        burst.playOnAwake = false;
        s.Host.Step(1);

        burst.Play();
        s.Host.RunFor(1f);
        // Thirty particles are sent but the loss is 30 in total, not 30 for each one that hits.
        Assert.Equal(970f, s.Ext.healthLeft);

        // The flag is shared by the type and is spent by the first hit, so a second burst costs
        // health only after it is set again: 970 becomes 940.
        HeroControllerExtension.shouldApplyDamage = true; // the next attack arms it again
        burst.Play();
        s.Host.RunFor(1f);
        Assert.Equal(940f, s.Ext.healthLeft);
    }

    [Fact]
    public void Stamina_running_out_in_flight_lands_the_robot_and_keeps_it_down()
    {
        using var s = new RobotScene();
        var stamina = s.Robot.AddComponent<StaminaStandIn>();
        s.Ctrl.StartFlying();
        s.Ctrl.doFly = true;
        // Half a second uses about a quarter of the 2 s meter, so the robot must still be in the
        // air with its thrusters on.
        s.Host.RunFor(0.5f);
        Assert.True(s.Ctrl.PlayerState());
        Assert.True(s.Thrusters.activeSelf);

        // Together with the first half second this is 2.5 s, past the end of the meter. Landing
        // takes further frames, so the wait that follows allows up to 60.
        s.Host.RunFor(StaminaStandIn.FlightSeconds);
        Assert.True(stamina.Exhausted);
        Assert.True(s.Host.RunUntil(() => !s.Ctrl.PlayerState(), 60));
        s.Host.Step(10);

        Assert.Equal(HeroCtrl.BaseState.Base, s.Ctrl.baseState);
        Assert.False(s.Thrusters.activeSelf);
        Assert.Equal(new[] { false }, s.StoppedWhileFlying.ToArray()); // reported only once landed
        s.Ctrl.doFly = true;
        s.Host.RunFor(1f);
        Assert.False(s.Ctrl.PlayerState());
    }

    [Fact]
    public void Weapons_appear_on_show_and_a_pick_up_is_announced()
    {
        using var s = new RobotScene();
        Assert.False(s.Gun.gameObject.activeSelf);
        s.Ext.ShowWeaponary();
        Assert.True(s.Gun.gameObject.activeSelf && s.Gun2.gameObject.activeSelf && s.Launcher.gameObject.activeSelf);

        s.Ctrl.PickUpPerson();
        // The extra 0.1 s carries the run past the end of the pick-up, when the event is raised
        // and the animations switch to carrying.
        s.Host.RunFor(s.Ctrl.pickUpDuration + 0.1f);
        Assert.Equal(1, s.PickedUp);
        Assert.Same(s.Ctrl.animCtrl.baseCWithPersonInHand, s.Ctrl.ActiveController);
    }

    /// <summary>
    /// With no enemy the call leaves the lock off and still writes the unlocked caption. A language
    /// other than en or zh keeps the old text, although the lock itself is taken.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "TargetUnlocked")]
    [InlineData("zh", 0, "取消锁定")]
    [InlineData("en", 2, "TargetLocked")]
    [InlineData("zh", 2, "锁定敌人")]
    [InlineData("fr", 2, "old")]
    public void Lock_on_takes_the_nearest_enemy_and_captions_the_button(string lang, int enemies, string caption)
    {
        using var s = new RobotScene();
        PlayerPrefs.SetString(PrefKeys.Lang, lang);
        var label = new GameObject("AutoText").AddComponent<SkyMech.Engine.UI.Text>();
        label.text = "old";
        s.Ctrl.autoText = label;
        // Enemy 0 stands at (4, 0, 6), about 7.2 away, and enemy 1 at (-10, 0, 12), about 15.6
        // away, so the first is the one to expect.
        var targets = Enumerable.Range(0, enemies).Select(i => RobotScene.Enemy(new Vector3(4f - (i * 14f), 0f, 6f + (i * 6f)))).ToList();

        s.Ctrl.AutoAim();

        Assert.Equal(caption, label.text);
        Assert.Equal(enemies > 0, s.Ctrl.isTargetLocked);
        Assert.Same(enemies > 0 ? targets[0].gameObject : null, s.Ctrl.closestTarget);
        if (enemies > 0)
        {
            // Turning needs a few frames. A dot product above 0.999 means the robot faces the
            // target to within about 2.6 degrees.
            s.Host.Step(3);
            var to = Vector3.Normalize(targets[0].transform.position - s.Robot.transform.position);
            Assert.True(Vector3.Dot(s.Robot.transform.forward, to) > 0.999f);
        }
    }

    [Theory]
    [InlineData("en-US", "TargetUnlocked")]
    [InlineData("zh-CN", "取消锁定")]
    public void With_no_language_saved_yet_the_lock_caption_follows_the_system_language(string locale, string caption)
    {
        using var s = new RobotScene();
        SystemLanguage.Locale = locale;
        // The saved language has to be gone before the refresh, since the system language counts
        // only when no choice is stored.
        PlayerPrefs.DeleteKey(PrefKeys.Lang);
        var label = new GameObject("AutoText").AddComponent<SkyMech.Engine.UI.Text>();
        s.Ctrl.autoText = label;

        s.Ctrl.RefreshAutoText();

        Assert.Equal(caption, label.text);
    }

    [Fact]
    public void The_lock_is_released_by_a_second_press_or_by_the_targets_death()
    {
        using var s = new RobotScene();
        var enemy = RobotScene.Enemy(new Vector3(5f, 0f, 5f), hitPoints: 10f);
        s.Ctrl.AutoAim();
        s.Ctrl.AutoAim();
        Assert.False(s.Ctrl.isTargetLocked);
        Assert.Null(s.Ctrl.closestTarget);

        // The lock was just released, so this press takes it again. The 50 damage then kills the
        // enemy with 10 hit points, and the following frames let the controller notice without
        // another press.
        s.Ctrl.AutoAim();
        s.Host.Step(2);
        enemy.ApplyDamage(50f, Vector3.Zero, Vector3.Zero, null, true, false);
        s.Host.Step(3);
        Assert.False(s.Ctrl.isTargetLocked);
        Assert.Null(s.Ctrl.closestTarget);
    }

    /// <summary>
    /// Field names do not follow level numbers: level 1 swaps the level2 pair and level 9 the
    /// level1 pair. Level 14 hides two lying people for one carried, and levels 3 and 10 change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "level2PersonInHand", new[] { "level2LyingPerson" })]
    [InlineData(9, "level1PersonInHand", new[] { "level1LyingPerson" })]
    [InlineData(14, "level14PersonInHand", new[] { "level14LyingPerson1", "level14LyingPerson2" })]
    [InlineData(3, null, new string[0])]
    [InlineData(10, null, new string[0])]
    public void The_carried_person_follows_the_level(int level, string? shown, string[] hidden)
    {
        using var s = new RobotScene();
        var handler = new GameObject("Persons").AddComponent<PersonSwitchingHandler>();
        var models = new Dictionary<string, GameObject>();
        // Reflection fills each public GameObject field with a model of the same name, lying ones
        // visible and the rest hidden. A field added later is covered too, and is expected to keep
        // its starting state unless a row names it.
        foreach (var field in typeof(PersonSwitchingHandler).GetFields().Where(f => f.FieldType == typeof(GameObject)))
        {
            var model = new GameObject(field.Name);
            model.SetActive(field.Name.Contains("Lying", StringComparison.Ordinal));
            field.SetValue(handler, model);
            models[field.Name] = model;
        }

        GameConstants.currentLevel = level;
        handler.SwitchPersons();

        Assert.Equal(level, handler.currentLevel);
        foreach (var (name, model) in models)
        {
            // A model should be visible if it is the carried one, or if it is lying and not hidden
            // for this level. At level 14 that leaves the lying people of other levels in view.
            bool expected = name == shown || (name.Contains("Lying", StringComparison.Ordinal) && !hidden.Contains(name));
            Assert.True(expected == model.activeSelf, name);
        }
    }

    /// <summary>The HUD's flight meter in brief: drains in flight, and at zero asks the robot to stop flying.</summary>
    private sealed class StaminaStandIn : Behaviour
    {
        public const float FlightSeconds = 2f;

        private float fill = 1f;

        public bool Exhausted { get; private set; }

        protected override void Update()
        {
            var ctrl = GetComponent<HeroCtrl>()!;
            // The meter does not refill on the ground, and once exhausted it does nothing more.
            if (!ctrl.PlayerState() || Exhausted)
            {
                return;
            }

            // The meter runs from 1 to 0, so a frame of 0.02 s takes 0.01 of it.
            fill -= Time.deltaTime / FlightSeconds;
            if (fill <= 0f)
            {
                // This is set once and not cleared, which limits StopFlying to a single call.
                Exhausted = true;
                ctrl.StopFlying();
            }
        }
    }
}

/// <summary>
/// The robot at the origin facing +Z with its controller, extension, two miniguns (30 m lines along +Z)
/// and a rocket launcher, plus recorders on every robot and weapon event.
/// </summary>
internal sealed class RobotScene : IDisposable
{
    public const float GunRange = 30f;

    public RobotScene()
    {
        Host = new GameHost();
        // Nothing wakes until this scope ends, which leaves room to wire the extension to guns and
        // launcher that are made after it.
        using (Host.Runtime.DeferActivation())
        {
            Robot = new GameObject("Robot") { tag = "Player" };
            Ctrl = Robot.AddComponent<HeroCtrl>();
            Ctrl.readInputAxes = false;
            Ext = Robot.AddComponent<HeroControllerExtension>();
            Ext.totalHealth = 1000f;
            Ext.healthLeft = 1000f;
            Thrusters = new GameObject("Thrusters", Robot.transform);
            Thrusters.SetActive(false);
            Ext.flyParticles = new[] { Thrusters };

            Gun = AddGun("MiniGun", new Vector3(0.8f, 1.2f, 0f), gunOne: true);
            Gun2 = AddGun("MiniGun2", new Vector3(-0.8f, 1.2f, 0f), gunOne: false);
            Ext.miniGun = Gun.gameObject;
            Ext.miniGun2 = Gun2.gameObject;

            var launcherObject = new GameObject("RocketLauncher", Robot.transform) { tag = "Launcher" };
            launcherObject.transform.localPosition = new Vector3(0f, 2.2f, -0.3f);
            Launcher = launcherObject.AddComponent<LauncherMechanics_Handler>();
            Launcher.rocketSpawn_Point = launcherObject;
            Launcher.rocket = RocketTemplate();
            Ext.rocketLauncher = launcherObject;
            // The three weapons are switched off inside the scope, so ShowWeaponary has a visible
            // effect to test.
            foreach (var weapon in new[] { Ext.miniGun, Ext.miniGun2, Ext.rocketLauncher })
            {
                weapon.SetActive(false);
            }
        }

        // These are events of the types, so they report any robot or weapon in the process. Each
        // line here needs its counterpart in Dispose.
        MiniGun_FireScript_Handler.GunBulletsFired += OnGunHit;
        HomingMissile_Launcher.RocketFired += OnRocketHit;
        LauncherMechanics_Handler.SetRocketButton += OnRocketButton;
        HeroControllerExtension.NormalizedHealthLeft += OnHealth;
        HeroControllerExtension.HasPickedUpPerson += OnPickedUp;
        HeroCtrl.RobotFlyingStopped += OnFlyingStopped;
        // Two frames let the new components start before the test body touches them.
        Host.Step(2);
    }

    public GameHost Host { get; }

    public GameObject Robot { get; }

    public HeroCtrl Ctrl { get; }

    public HeroControllerExtension Ext { get; }

    public GameObject Thrusters { get; }

    public MiniGun_FireScript_Handler Gun { get; }

    public MiniGun_FireScript_Handler Gun2 { get; }

    public LauncherMechanics_Handler Launcher { get; }

    public List<GameObject> GunHits { get; } = new();

    public List<(GameObject enemy, HomingMissile_Launcher rocket)> RocketHits { get; } = new();

    /// <summary>
    /// Pairs the ready flag with the game time of the event, so the length of a reload can be
    /// worked out from two entries.
    /// </summary>
    public List<(bool ready, float at)> RocketButton { get; } = new();

    /// <summary>
    /// Holds fractions of total health, not points, one for each report.
    /// </summary>
    public List<float> Health { get; } = new();

    public int PickedUp { get; private set; }

    public List<bool> StoppedWhileFlying { get; } = new();

    /// <summary>When set, rocket hits are applied the way the hub does: rocket removed, this damage dealt.</summary>
    public float? RocketDamage { get; set; }

    public static GameObject Wall(Vector3 position, string tag = "Envirenment")
    {
        var wall = new GameObject("Wall") { tag = tag };
        wall.transform.position = position;
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.5f);
        return wall;
    }

    /// <summary>A soldier with a body child and an aim child (the lock-on point) 1.5 m above its origin.</summary>
    public static CharacterDamage Enemy(Vector3 position, float hitPoints = 1000f)
    {
        // The soldier comes from the shooter fixture with its own corpse template, so it can be
        // killed without further setup.
        var enemy = ShooterFixture.Soldier(hitPoints, position, ShooterFixture.CorpseTemplate());
        enemy.GetComponent<BoxCollider>()!.center = new Vector3(0f, 1f, 0f);
        new GameObject("Body", enemy.transform);
        new GameObject("Aim", enemy.transform).transform.localPosition = new Vector3(0f, 1.5f, 0f);
        return enemy;
    }

    public void Dispose()
    {
        // Detaching has to match the constructor line by line, or a finished scene would go on
        // collecting events from later tests.
        MiniGun_FireScript_Handler.GunBulletsFired -= OnGunHit;
        HomingMissile_Launcher.RocketFired -= OnRocketHit;
        LauncherMechanics_Handler.SetRocketButton -= OnRocketButton;
        HeroControllerExtension.NormalizedHealthLeft -= OnHealth;
        HeroControllerExtension.HasPickedUpPerson -= OnPickedUp;
        HeroCtrl.RobotFlyingStopped -= OnFlyingStopped;
        Host.Dispose();
    }

    /// <summary>
    /// The gun's own transform is the start of its line, and the LineEnd child 30 units along local
    /// Z marks the end. The front part and the turret hang under the robot, not under the gun, so
    /// hiding the gun leaves them active.
    /// </summary>
    private MiniGun_FireScript_Handler AddGun(string name, Vector3 local, bool gunOne)
    {
        var gunObject = new GameObject(name, Robot.transform);
        gunObject.transform.localPosition = local;
        new GameObject("LineEnd", gunObject.transform).transform.localPosition = new Vector3(0f, 0f, GunRange);
        var front = new GameObject("Front", Robot.transform);
        var flash = new GameObject("Flash", front.transform);
        flash.SetActive(false);
        var gun = gunObject.AddComponent<MiniGun_FireScript_Handler>();
        gun.startPosition = gunObject.transform;
        gun.gunOne = gunOne;
        gun.miniGun_FrontSideRotator = front;
        gun.ParentTransform = new GameObject(name + "Turret", Robot.transform).transform;
        return gun;
    }

    private static GameObject RocketTemplate()
    {
        using (GameObject.BuildTemplates())
        {
            var rocket = new GameObject("Rocket") { tag = "Rocket" };
            var volume = rocket.AddComponent<SphereCollider>();
            // As a trigger the sphere reports contact without pushing what it touches.
            volume.isTrigger = true;
            volume.radius = 0.3f;
            new GameObject(RocketFlightAnimation.BodyPath, rocket.transform).AddComponent<MeshRenderer>();
            rocket.AddComponent<HomingMissile_Launcher>();
            RocketFlightAnimation.Attach(rocket);
            return rocket;
        }
    }

    private void OnGunHit(GameObject enemy) => GunHits.Add(enemy);

    private void OnRocketHit(GameObject enemy, HomingMissile_Launcher rocket)
    {
        RocketHits.Add((enemy, rocket));
        // The hit is recorded before the damage is dealt, so the list has the entry even if the
        // damage kills the enemy or throws.
        if (RocketDamage is { } damage)
        {
            rocket.DestroyGameobject();
            enemy.GetComponent<CharacterDamage>()!.ApplyDamage(damage, Vector3.Zero, Vector3.Zero, Robot.transform, true, false, null, 0f);
        }
    }

    private void OnRocketButton(bool ready) => RocketButton.Add((ready, Time.time));

    private void OnHealth(float fraction) => Health.Add(fraction);

    private void OnPickedUp() => PickedUp++;

    /// <summary>
    /// The state is read inside the handler because it may have changed by the time the test looks.
    /// </summary>
    private void OnFlyingStopped() => StoppedWhileFlying.Add(Ctrl.PlayerState());
}
