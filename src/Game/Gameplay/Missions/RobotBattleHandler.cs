using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>
/// The arena: after its intro, waves of enemy robots come out of the spawn points, never from a point the last
/// wave used. Each wave sets the hub's kill target; clearing it heals the robot and the next wave comes.
/// </summary>
public sealed class RobotBattleHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>Draws before a wave gives up on a free spawn point (every point was used last time).</summary>
    public const int MaxDraws = 64;

    /// <summary>Metres between robots that come out of the same point.</summary>
    public const float SharedPointSpacing = 3.5f;

    public delegate void EnemiesCount(int count);

    public delegate void ShowObjective();

    public static event EnemiesCount? SetEnemiesToKill;

    public static event ShowObjective? ShowLevelObjective;

    /// <summary>The last wave is down: the arena is won.</summary>
    public static event ShowObjective? BattleWon;

    public GameObject? enemyTemplate;
    public GameObject[] spawnPositions = Array.Empty<GameObject>();
    public int minimumEnemiesToSpawn = 2;
    public int maximumEnemiesToSpawn = 4;
    public int numberOfEnemiesToSpawn;
    public int[] newPositions = Array.Empty<int>();
    public int[] lastSpawnPosition = Array.Empty<int>();
    public int lastEnemiesCount = 1;
    public bool positionMatched;
    public GameObject? cutScene;
    public float group2ActiveTime = 2f;
    public float cutSceneLength = 3f;
    public GameObject[] group2Objects = Array.Empty<GameObject>();
    public GameObject? liveEnvironment;
    public GameObject? traffic;

    /// <summary>Where the copies go; the handler's own object when unset.</summary>
    public Transform? enemyParent;

    /// <summary>Waves to clear to win the arena.</summary>
    public int wavesToWin = 5;

    /// <summary>Seconds between a cleared wave and the next.</summary>
    public float waveBreak = 2.5f;

    private readonly List<GameObject> wave = new();

    // Every wave's robots, made while the intro plays so a wave coming out allocates nothing.
    private readonly Queue<GameObject> reserve = new();
    private bool between;
    private bool won;

    /// <summary>Waves started so far.</summary>
    public int Waves { get; private set; }

    /// <summary>Robots of the current wave still standing.</summary>
    public int Standing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < wave.Count; i++)
            {
                if (wave[i].IsAlive() && wave[i].activeInHierarchy && wave[i].GetComponent<CharacterDamage>() is not { isDead: true })
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void SelectSpawnPositions()
    {
        int points = spawnPositions.Length;
        numberOfEnemiesToSpawn = Random.Range(minimumEnemiesToSpawn, maximumEnemiesToSpawn);
        if (points == 0)
        {
            numberOfEnemiesToSpawn = 0;
        }

        newPositions = new int[numberOfEnemiesToSpawn];
        int compare = Math.Min(lastEnemiesCount, lastSpawnPosition.Length);
        for (int i = 0; i < numberOfEnemiesToSpawn; i++)
        {
            int index = Random.Range(0, points);

            // Every point used last time leaves none free: take the draw rather than loop for ever.
            for (int draws = 1; draws < MaxDraws && UsedLastWave(index, compare); draws++)
            {
                index = Random.Range(0, points);
            }

            newPositions[i] = index;
        }

        lastSpawnPosition = (int[])newPositions.Clone();
        lastEnemiesCount = numberOfEnemiesToSpawn;
        SetEnemiesToKill?.Invoke(numberOfEnemiesToSpawn);
    }

    public void SpawnEnemy()
    {
        if (enemyTemplate is null)
        {
            return;
        }

        Waves++;
        wave.Clear();
        for (int i = 0; i < newPositions.Length; i++)
        {
            var at = spawnPositions[newPositions[i]].transform;

            // Robots sharing a point stand side by side, not inside one another.
            int before = 0;
            for (int j = 0; j < i; j++)
            {
                before += newPositions[j] == newPositions[i] ? 1 : 0;
            }

            var position = at.position + (at.right * (SharedPointSpacing * before));
            GameObject copy;
            if (reserve.Count > 0)
            {
                copy = reserve.Dequeue();
                copy.transform.SetPositionAndRotation(position, at.rotation);
            }
            else
            {
                copy = Instantiate(enemyTemplate, position, at.rotation, enemyParent ?? transform);
            }

            copy.SetActive(true);
            wave.Add(copy);
        }
    }

    /// <summary>The next wave: new points, a new kill target, new robots.</summary>
    public void ManageEnemies()
    {
        SelectSpawnPositions();
        SpawnEnemy();
    }

    protected override void Start()
    {
        if (enemyTemplate is not null)
        {
            int robots = Math.Max(0, maximumEnemiesToSpawn - 1) * Math.Max(1, wavesToWin);
            for (int i = 0; i < robots; i++)
            {
                var copy = Instantiate(enemyTemplate, transform.position, transform.rotation, enemyParent ?? transform);
                copy.SetActive(false);
                reserve.Enqueue(copy);
            }
        }

        StartCoroutine(HandlerCutScene());
    }

    protected override void Update()
    {
        if (Waves == 0 || between || won || Standing > 0)
        {
            return;
        }

        if (Waves >= wavesToWin)
        {
            won = true;
            BattleWon?.Invoke();
            return;
        }

        StartCoroutine(NextWave());
    }

    private IEnumerator NextWave()
    {
        between = true;
        yield return wait.Again(waveBreak);
        between = false;
        ManageEnemies();
    }

    private bool UsedLastWave(int index, int compare)
    {
        positionMatched = false;
        for (int j = 0; j < compare; j++)
        {
            if (lastSpawnPosition[j] == index)
            {
                positionMatched = true;
                break;
            }
        }

        return positionMatched;
    }

    private IEnumerator HandlerCutScene()
    {
        MissionSwitch.Sound?.SetCutScene3(true);
        MissionSwitch.Off(liveEnvironment);
        MissionSwitch.Off(traffic);
        yield return wait.Again(group2ActiveTime);
        foreach (var go in group2Objects)
        {
            MissionSwitch.On(go);
        }

        yield return wait.Again(cutSceneLength);
        SelectSpawnPositions();
        SpawnEnemy();
        MissionSwitch.Off(cutScene);
        ShowLevelObjective?.Invoke();
        MissionSwitch.On(liveEnvironment);
        MissionSwitch.On(traffic);
        MissionSwitch.Sound?.SetCutScene3(false);
    }
}
