using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Kits.Shooter;

/// <summary>Small test scenes for the shooter kit: soldiers, a stand-in robot and counters on the kit's static events.</summary>
internal sealed class ShooterFixture : IDisposable
{
    public ShooterFixture()
    {
        Host = new GameHost();
        CharacterDamage.EnemyKilled += OnKilled;
        NPCAttack.ConsumePlayerHealth += OnPlayerHit;
    }

    public GameHost Host { get; }

    public int Kills { get; private set; }

    public List<float> PlayerHits { get; } = new();

    /// <summary>Runs inside each kill, to look at the character in the middle of its death steps.</summary>
    public Action? DuringKill { get; set; }

    public static AnimatorController SoldierController()
    {
        var c = new AnimatorController("soldier").AddBool("Attacking").AddBool("Run").AddBool("Idle");
        c.AddState("Idle", null);
        return c;
    }

    /// <summary>A corpse template whose first child starts hidden.</summary>
    public static GameObject CorpseTemplate()
    {
        using (GameObject.BuildTemplates())
        {
            var corpse = new GameObject("Corpse");
            new GameObject("Blood", corpse.transform).SetActive(false);
            return corpse;
        }
    }

    public static CharacterDamage Soldier(float hitPoints, Vector3 position, GameObject? corpse = null)
    {
        var go = new GameObject("Soldier") { tag = "Enemy" };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        go.AddComponent<Animator>().runtimeAnimatorController = SoldierController();
        var damage = go.AddComponent<CharacterDamage>();
        damage.hitPoints = hitPoints;
        damage.deadReplacement = corpse;
        return damage;
    }

    /// <summary>A robot stand-in: tagged "Player", with a collider, optionally marked as the player's robot.</summary>
    public static GameObject Robot(Vector3 position, bool marked = true)
    {
        var go = new GameObject("Robot") { tag = "Player" };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        if (marked)
        {
            go.AddComponent<FakeRobot>();
        }

        return go;
    }

    public void Dispose()
    {
        CharacterDamage.EnemyKilled -= OnKilled;
        NPCAttack.ConsumePlayerHealth -= OnPlayerHit;
        Host.Dispose();
    }

    private void OnKilled()
    {
        Kills++;
        DuringKill?.Invoke();
    }

    private void OnPlayerHit(float damage) => PlayerHits.Add(damage);

    private sealed class FakeRobot : Behaviour, IPlayerRobot
    {
    }
}
