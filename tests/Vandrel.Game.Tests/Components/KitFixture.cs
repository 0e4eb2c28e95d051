/*
 * Sets up a world in which a test can walk a player into things and read which end states
 * followed. The constructor builds the state machine and the player in one batch, subscribes to
 * win and lose, and steps one frame, so a test starts with the game running. Touch and Leave then
 * move the player between a target and a distant parking spot, stepping frames so that contacts
 * are processed. Disposing the fixture disposes the game fixture that owns the world.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;

namespace Vandrel.Game.Tests.Components;

/// <summary>A running state machine and a player (a kinematic body with a trigger) that tests walk onto things.</summary>
internal sealed class KitFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly GameFixture Game;
    public readonly GameStateMachine Machine;
    public readonly Entity Player;
    public readonly List<string> States = new();
    public World World => Game.World;

    public KitFixture(bool rethrow = false)
    {
        Game = GameFixture.Create(rethrow: rethrow);
        using (World.Batch())
        {
            Machine = World.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>();
            Machine._startState = CommonGameState.Running;
            Player = World.CreateEntity("Player", Far);
            Player.AddComponent<Kestrow.Player>();
            Player.AddComponent<Rigidbody>().IsKinematic = true;
            var c = Player.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
        }
        // Both handlers are in place before the first frame, so States holds the end states in the
        // order they were pushed.
        Machine.On<WinState>(() => States.Add("win"));
        Machine.On<LoseState>(() => States.Add("lose"));
        Step();
    }

    public static readonly Vector3 Far = new(500f, 0f, 500f);

    /// <summary>An entity with a trigger box of size 1 at <paramref name="at"/>.</summary>
    public Entity TriggerBox(string name, Vector3 at)
    {
        var e = World.CreateEntity(name, at);
        var box = e.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        return e;
    }

    /// <summary>Moves the player onto <paramref name="at"/> and lets the contact happen.</summary>
    public void Touch(Vector3 at)
    {
        Player.Transform.Position = at;
        Step(2);
    }

    public void Leave()
    {
        Player.Transform.Position = Far;
        Step(2);
    }

    public void Step(int frames = 1) => World.Step(frames, Frame);

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.51 seconds is 30.6 frames
    /// and runs 31.
    /// </summary>
    public void Seconds(float s) => World.Step((int)MathF.Ceiling(s / Frame), Frame);

    public Health Health(Entity e, float max)
    {
        using (World.Batch())
        {
            // The maximum is set before the batch closes, and the batch closes before the caller
            // receives the component.
            var h = e.AddComponent<Health>();
            h._maxPoints = max;
            return h;
        }
    }

    public void Dispose() => Game.Dispose();
}
