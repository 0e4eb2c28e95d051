using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The level's enemy spawner. It runs timed waves (the first wave of the settings, then random waves that the
/// passed-level count unlocks) and, while fewer enemies than its field limit are alive, spawns one every
/// <see cref="delayBetweenSpawn"/> seconds just outside the camera's view, on the ground, with speed and health
/// scaled by the passed levels. A pause suspends it; a win or a loss stops it for good.
/// </summary>
public partial class EnemySpawn : Unit
{
    public const float ViewportDepth = -10f;
    public const float SpawnRayLength = 1000f;

    public int maxEnemiesOnField;
    public float delayBetweenSpawn = 0.4f;
    public LevelSO? debugLevel;
    public int currentAmount;
    public float currentWaveTimer;
    public float currentLevelTimer;
    public float timer;
    public Wave? currentWave;
    public List<Wave> availableWaves = new();
    public Camera? currentCamera;
    public bool isStopped;
    public int maxOnField;

    public LevelSO? Level => debugLevel;
    public float LevelTimer => currentLevelTimer;
    public int MaxOnField => maxOnField;
    public bool IsStopped => isStopped;

    protected override void OnCreate()
    {
        CommonGameplayFacade._enemySpawn = this;
        currentCamera = Camera.Main(World);
        var settings = CommonGameplayFacade._gameData;
        if (settings == null)
        {
            isStopped = true;
            World.Log.Error("EnemySpawn: GameplaySettings are not registered, so no waves can be run.");
            return;
        }
        try
        {
            settings.ValidateWaves(World.Templates);
        }
        catch (InvalidOperationException ex)
        {
            // Refused here, at the start of the level, rather than failing on some later frame.
            isStopped = true;
            World.Log.Error("EnemySpawn stopped: " + ex.Message);
            return;
        }
        SetWave(settings.firstWave!);
        CommonGameplayFacade._stateMachine?.On<WinState, LoseState>(Stop);
        int passed = PassedLevels();
        maxOnField = maxEnemiesOnField + passed;
        availableWaves.Clear();
        var all = settings.allWaves;
        for (int i = 0; i < all.Length; i++)
            if (all[i].minLevel <= passed) availableWaves.Add(all[i]);
    }

    private void Stop() => isStopped = true;

    /// <summary>Makes <paramref name="wave"/> the running wave and logs its name.</summary>
    public void SetWave(Wave wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        currentWave = wave;
        World.Log.Info(wave.name);
    }

    /// <summary>One enemy fewer on the field (a death, an explosion or a despawn).</summary>
    public void EnemyDied() => currentAmount -= 1;

    protected override void OnUpdate()
    {
        if (isStopped || currentWave == null) return;
        var last = CommonGameplayFacade._stateMachine?.Last;
        if (last != null && last.Is<PauseState>()) return;
        float dt = World.Time.DeltaTime;
        currentWaveTimer += dt;
        currentLevelTimer += dt;
        if (currentWaveTimer >= currentWave.duration)
        {
            currentWaveTimer = 0f;
            if (availableWaves.Count > 0) SetWave(availableWaves[KMath.RandomIndex(availableWaves.Count)]);
        }
        if (currentAmount >= maxOnField) return;
        float now = World.Time.Time;
        if (timer > now) return;
        var enemies = currentWave.enemies;
        if (enemies.Length > 0) SpawnEnemy(enemies[KMath.RandomIndex(enemies.Length)]);
        timer = now + delayBetweenSpawn;
    }

    /// <summary>
    /// The viewport point a spawn ray goes through: one coordinate just outside the view (−0.1 or, twice as
    /// often, 1.1), the other in 0.00..0.99; the outside coordinate is x for draws above 50 of 0..99.
    /// </summary>
    public static Vector2 SpawnViewportPoint(int signDraw, int sideDraw, int alongDraw)
    {
        float s = signDraw < 0 ? -1f : 1f;
        float e = s * 0.6f + 0.5f;
        float u = alongDraw / 100f;
        return sideDraw > 50 ? new Vector2(e, u) : new Vector2(u, e);
    }

    /// <summary>Casts a ray through a random point just outside the view onto the ground and spawns <paramref name="template"/> where it lands.</summary>
    public EnemyComponent? SpawnEnemy(string template)
    {
        if (!currentCamera.IsAlive() || !currentCamera!.IsActiveAndEnabled) currentCamera = Camera.Main(World);
        var cam = currentCamera;
        if (cam == null) return null;
        int signDraw = KMath.RandomIndex(3) - 1;
        int sideDraw = KMath.RandomIndex(100);
        int alongDraw = KMath.RandomIndex(100);
        var vp = SpawnViewportPoint(signDraw, sideDraw, alongDraw);
        var behind = cam.ViewportToWorldPoint(new Vector3(vp.X, vp.Y, ViewportDepth));
        var origin = cam.Transform.Position;
        var direction = origin - behind;
        int ground = CommonGameplayFacade._gameData?.GroundLayer ?? 0;
        if (!World.Physics.Raycast(origin, direction, out var hit, SpawnRayLength, ground)) return null;
        var enemy = TakeEnemy(template, hit.Point);
        int passed = PassedLevels();
        if (enemy != null)
        {
            enemy.SetSpeed(SpeedMultiplier(passed));
            enemy.SetHealth(HealthMultiplier(passed));
        }
        currentAmount += 1;
        var stats = World.Stats;
        stats.Add("enemiesSpawned");
        stats.Peak("enemiesAlivePeak", currentAmount);
        return enemy;
    }

    /// <summary>b ^ min(enemyMaxSpeedLevel, L): speed grows with the passed levels up to the cap.</summary>
    public static float SpeedMultiplier(int passedLevels)
    {
        var s = CommonGameplayFacade._gameData;
        float b = s?.baseSpeedMultiplier ?? 1f;
        float cap = s?.enemyMaxSpeedLevel ?? 10f;
        return MathF.Pow(b, MathF.Min(cap, passedLevels));
    }

    /// <summary>b ^ L: health grows with every passed level.</summary>
    public static float HealthMultiplier(int passedLevels) =>
        MathF.Pow(CommonGameplayFacade._gameData?.baseSpeedMultiplier ?? 1f, passedLevels);

    private static int PassedLevels() => CommonGameplayFacade._db?.PassedLevels.Value ?? 0;
}
