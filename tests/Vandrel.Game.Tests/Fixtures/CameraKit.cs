using System.Numerics;
using Kestrow.Core;

namespace Vandrel.Game.Tests;

/// <summary>A world with a state machine, a real camera with a brain, and helpers to add virtual camera rigs; frames of 1/8 s.</summary>
internal sealed class CameraKit : IDisposable
{
    public const float Frame = 0.125f;

    public GameFixture F { get; }
    public GameStateMachine Machine { get; }
    public CameraBrain Brain { get; }

    public CameraKit(bool rethrow = false)
    {
        F = GameFixture.Create(rethrow: rethrow);
        Machine = F.Add<GameStateMachine>("GameStateMachine");
        var cam = F.Entity("Main Camera");
        cam.AddComponent<Camera>();
        Brain = cam.AddComponent<CameraBrain>();
        Brain.DefaultBlend = 0f;
    }

    public World World => F.World;

    /// <summary>A virtual camera entity with <paramref name="author"/> adding and setting its rig components in one batch.</summary>
    public VirtualCamera Rig(string name, int priority, Action<Entity>? author = null, Quaternion? rotation = null)
    {
        using (World.Batch())
        {
            var e = F.Entity(name);
            if (rotation is Quaternion r) e.Transform.Rotation = r;
            var vcam = e.AddComponent<VirtualCamera>();
            vcam.Priority = priority;
            author?.Invoke(e);
            return vcam;
        }
    }

    public void Run(float seconds) => World.Step((int)MathF.Round(seconds / Frame), Frame);

    public void Step() => World.Step(Frame);

    public void Dispose() => F.Dispose();
}
