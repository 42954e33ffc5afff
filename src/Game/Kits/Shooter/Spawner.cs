using System.Numerics;
using SkyMech.Engine;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// Keeps <see cref="enemyCount"/> live copies of a template around itself, creating at most one copy
/// every <see cref="timeSpawnMax"/> frames while the population is short.
/// </summary>
public sealed class Spawner : Behaviour
{
    public const int DefaultFramesBetweenSpawns = 10;

    public GameObject? Objectman;

    /// <summary>Frames counted since the last spawn.</summary>
    public float timeSpawn;

    /// <summary>Frames between spawns; 0 or less means <see cref="DefaultFramesBetweenSpawns"/>.</summary>
    public int timeSpawnMax;

    public float enemyCount;

    /// <summary>Horizontal spawn radius.</summary>
    public int radiun;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.enabled = false;
        }
    }

    protected override void Update()
    {
        if (!Objectman.IsAlive())
        {
            return;
        }

        int alive = GameObject.CountGameObjectsWithTag(Objectman!.tag);
        timeSpawn += 1f;
        if (alive >= enemyCount)
        {
            return;
        }

        int every = timeSpawnMax > 0 ? timeSpawnMax : DefaultFramesBetweenSpawns;
        if (timeSpawn < every)
        {
            return;
        }

        int a = Random.Range(-radiun, radiun);
        int b = Random.Range(-radiun, radiun);
        var copy = Instantiate(Objectman, transform.position + new Vector3(a, 20f, b), Quaternion.Identity);
        int s = Random.Range(5, 20);
        float x = copy.transform.localScale.X;
        copy.transform.localScale = new Vector3(s, x, x);
        timeSpawn = 0f;
    }
}
