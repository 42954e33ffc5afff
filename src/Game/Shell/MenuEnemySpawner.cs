/*
 * Counts down in Update and on each expiry builds a plane whose flight and removal are left to its
 * MenuFlyer.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Sends enemy planes across the sky behind the menu at a steady rhythm.</summary>
public sealed class MenuEnemySpawner : Behaviour
{
    public Mesh? planeMesh;
    public Transform? spawnParent;
    public float interval = 2.6f;
    public float speed = 24f;

    private float next = 0.5f;
    private int count;

    public int spawned => count;

    protected override void Update()
    {
        next -= Time.deltaTime;
        if (next > 0f || planeMesh is null)
        {
            return;
        }

        // Keeps the overshoot, so late frames do not slow the rhythm.
        next += interval;
        count++;
        // Alternates direction by parity: odd counts fly from x = 70 towards negative x, even
        // counts the other way.
        float side = count % 2 == 0 ? 1f : -1f;
        float y = Engine.Random.Range(13f, 24f);
        float z = Engine.Random.Range(30f, 55f);
        var go = new GameObject("EnemyPlane", spawnParent);
        go.transform.position = new Vector3(-70f * side, y, z);
        go.AddComponent<MeshRenderer>().mesh = planeMesh;
        var flyer = go.AddComponent<MenuFlyer>();
        flyer.velocity = new Vector3(speed * side, Engine.Random.Range(-0.6f, 0.6f), Engine.Random.Range(-2f, 2f));
        flyer.rollDegrees = 8f * side;
        // Time to cover the 140 units between the sides, so a faster plane is removed sooner.
        flyer.lifetime = 140f / speed;
    }
}
