using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Vandrel.Engine;

/// <summary>
/// The arena: a lit ground on the ground layer, the squad with its formation and camera group, the
/// spawner, a camera brain following the squad's group through a virtual camera, the joystick and the
/// screen interface that carries the flying damage numbers. "ArenaAllWeapons" fields all eight kinds.
/// </summary>
public static partial class ContentRegistry
{
    public const string ArenaScene = "Arena";
    public const string ArenaAllWeaponsScene = "ArenaAllWeapons";
    public const float ArenaSize = 120f;
    public const float CameraPitch = 70f;

    /// <summary>
    /// How far an arena enemy may stray from the ring centre. The camera frames the squad's group (a radius
    /// of 5 around every member) in a portrait view from about 21 units: spawns just beyond the top edge land
    /// up to about 21 units away, so the scene lets enemies go only beyond that.
    /// </summary>
    public const float ArenaDespawnDistance = 24f;

    public static readonly string[] ArenaMembers =
    {
        nameof(PistolMember), nameof(RifleGunMember), nameof(ShotgunMember), nameof(MachineGunMember), nameof(LaserMember),
    };

    private static void RegisterArenaScenes(World world, CombatAssets a)
    {
        if (!world.Scenes.Contains(ArenaScene)) world.Scenes.Add(ArenaScene, w => BuildArena(w, a, ArenaMembers, 30));
        if (!world.Scenes.Contains(ArenaAllWeaponsScene)) world.Scenes.Add(ArenaAllWeaponsScene, w => BuildArena(w, a, MemberTemplates, 40, openingRing: 18));
    }

    /// <summary>
    /// Builds the arena with a squad of <paramref name="members"/> (template names) and a field limit of
    /// <paramref name="maxEnemies"/>; <paramref name="openingRing"/> enemies stand in a ring around the squad at the start.
    /// </summary>
    public static void BuildArena(World w, CombatAssets a, string[] members, int maxEnemies, int openingRing = 0)
    {
        var settings = w.Resources.Load<Kestrow.Gameplay.GameplaySettings>(nameof(Kestrow.Gameplay.GameplaySettings));
        if (settings != null) settings.enemyDespawnDistance = ArenaDespawnDistance;
        w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;

        var cam = StageCamera(w, new Vector3(0, 16, -7), 60f, new Color(0.36f, 0.5f, 0.62f), far: 200f).Entity;
        cam.Transform.Rotation = MathUtil.FromEuler(CameraPitch, 0f, 0f);
        cam.AddComponent<CameraBrain>().DefaultBlend = 0f;

        StageSun(w, new Vector3(-0.35f, -1f, 0.5f), 1.05f);
        StageGround(w, ArenaSize, ArenaSize, new Color(0.47f, 0.6f, 0.38f));
        NavWorld.Of(w).SetWalkableAreas(new NavArea(Vector3.Zero, ArenaSize - 4f, ArenaSize - 4f));
        AddArenaMarks(w);

        var hubEntity = w.CreateEntity("PoolHub");
        var hub = hubEntity.AddComponent<PoolHub>();
        hub._poolTypes.AddRange(a.AllPools);
        var audio = w.CreateEntity("AudioManager");
        var source = audio.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        audio.AddComponent<AudioManager>().audioSource = source;

        w.CreateEntity("Formation").AddComponent<FormationComponent>();
        var groupEntity = w.CreateEntity("CameraTargetGroup");
        groupEntity.AddComponent<CameraTargetGroup>();

        var squad = w.CreateEntity("Squad");
        for (int i = 0; i < members.Length; i++)
        {
            float angle = i * MathF.Tau / members.Length;
            var at = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(angle) * 1.5f, 0f, MathF.Sin(angle) * 1.5f);
            w.Instantiate(members[i], at, Quaternion.Identity, squad.Transform);
        }
        var squadComponent = squad.AddComponent<SquadComponent>();
        squadComponent._speed = 5f;
        squadComponent._formationRadius = members.Length > 5 ? 2.2f : 1.6f;

        var vcam = w.CreateEntity("Virtual Camera");
        vcam.Transform.Rotation = MathUtil.FromEuler(CameraPitch, 0f, 0f);
        var virtualCamera = vcam.AddComponent<VirtualCamera>();
        virtualCamera.Follow = groupEntity.Transform;
        virtualCamera.CameraDistance = 14f;
        virtualCamera.GroupFramingSize = 1f;
        virtualCamera.PositionDamping = 0.25f;
        virtualCamera.FieldOfView = 60f;

        var spawner = w.CreateEntity("EnemySpawn").AddComponent<EnemySpawn>();
        spawner.maxEnemiesOnField = maxEnemies;
        spawner.delayBetweenSpawn = 0.4f;
        spawner.debugLevel = a.Level;
        for (int i = 0; i < openingRing; i++)
        {
            float angle = i * MathF.Tau / openingRing;
            string kind = i % 6 == 5 ? BombTemplate : i % 3 == 2 ? RunnerTemplate : ZombieTemplate;
            w.Instantiate(kind, new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f), Quaternion.Identity);
        }
        // Enemies placed by the scene count on the field like spawned ones.
        spawner.currentAmount = openingRing;

        w.CreateEntity("Joystick").AddComponent<Joystick>();
        var ui = Ui.CreateCanvas(w, "Interface");
        ui.MatchWidthOrHeight = 0.5f;
        ui.Entity.AddComponent<DamageTextRoot>();
    }

    /// <summary>Darker tiles on the ground so movement reads on screen.</summary>
    private static void AddArenaMarks(World w)
    {
        var root = w.CreateEntity("Ground Marks");
        var colour = new Color(0.42f, 0.55f, 0.34f);
        for (int x = -5; x <= 5; x++)
            for (int z = -5; z <= 5; z++)
            {
                if (((x + z) & 1) != 0) continue;
                var tile = w.CreateEntity("Tile", new Vector3(x * 10f, 0.03f, z * 10f), root.Transform);
                var r = tile.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Plane;
                r.Size = new Vector3(10f, 1f, 10f);
                r.Color = colour;
                r.CastsShadow = false;
            }
    }
}
