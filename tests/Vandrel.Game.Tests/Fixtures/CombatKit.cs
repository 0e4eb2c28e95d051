using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>Small combat scenes on a game fixture: the state machine, the pool hub, target dummies, soldiers from the content templates.</summary>
public static class CombatKit
{
    public const float Frame = 0.02f;

    public static ContentRegistry.CombatAssets Assets(GameFixture f) => ContentRegistry.Combat(f.World);

    /// <summary>A state machine that starts running on the first frame.</summary>
    public static GameStateMachine Machine(GameFixture f, CommonGameState start = CommonGameState.Running)
    {
        var m = f.Add<GameStateMachine>("GameStateMachine");
        m._startState = start;
        return m;
    }

    public static PoolHub Hub(GameFixture f)
    {
        using (f.World.Batch())
        {
            var hub = f.Add<PoolHub>("PoolHub");
            hub._poolTypes.AddRange(Assets(f).AllPools);
            return hub;
        }
    }

    /// <summary>A standing enemy of <paramref name="hp"/> points: tagged, on the enemy layer, with a capsule, health and an enemy component.</summary>
    public static EnemyComponent Dummy(GameFixture f, Vector3 at, float hp = 100f, string name = "Dummy", bool tagged = true)
    {
        var e = f.Entity(name).At(at);
        e.Layer = ContentRegistry.EnemyLayer;
        if (tagged) e.Tag = ContentRegistry.EnemyTag;
        using (f.World.Batch())
        {
            var c = e.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            // Reaching a little below the ground, as the enemy templates do, so rays at foot height meet it.
            c.Height = 2f;
            c.Center = new Vector3(0, 0.7f, 0);
            var h = e.AddComponent<Health>();
            h._maxPoints = hp;
            h._isGrayFadeout = true;
            return e.AddComponent<EnemyComponent>();
        }
    }

    /// <summary>A soldier from its content template, standing at <paramref name="at"/> looking along +z.</summary>
    public static T Soldier<T>(GameFixture f, Vector3 at, Transform? parent = null) where T : SquadMember
    {
        var e = f.World.Instantiate(typeof(T).Name, at, Quaternion.Identity, parent);
        return e.GetComponent<T>()!;
    }

    public static float Hp(EnemyComponent e) => e.health!.CurrentPoints;

    /// <summary>Steps whole physics frames (one fixed step each).</summary>
    public static void Frames(GameFixture f, int n) => f.World.Step(n, Frame);
}

/// <summary>A squad scene: the state machine, the formation, the camera group, soldiers from templates under the squad, and a joystick.</summary>
public sealed class SquadScene
{
    public GameStateMachine Machine = null!;
    public SquadComponent Squad = null!;
    public FormationComponent Formation = null!;
    public CameraTargetGroup Group = null!;
    public Joystick Joystick = null!;

    public static SquadScene Build(GameFixture f, params string[] templates)
    {
        var s = new SquadScene();
        using (f.World.Batch())
        {
            s.Machine = CombatKit.Machine(f);
            s.Formation = f.Add<FormationComponent>("Formation");
            s.Group = f.Add<CameraTargetGroup>("Group");
            var squad = f.Entity("Squad");
            for (int i = 0; i < templates.Length; i++)
                f.World.Instantiate(templates[i], new Vector3(i * 1.5f, 0, 0), Quaternion.Identity, squad.Transform);
            s.Squad = squad.AddComponent<SquadComponent>();
            s.Joystick = f.Add<Joystick>("Joystick");
        }
        return s;
    }

    public SquadMember Member(int i) => Squad.squadMembers[i];

    /// <summary>Holds the given keys for the next frame.</summary>
    public static void Hold(World w, params Key[] keys)
    {
        w.Input.BeginFrame();
        foreach (var k in keys) w.Input.SetKey(k, true);
    }
}
