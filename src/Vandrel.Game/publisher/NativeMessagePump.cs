using Vandrel.Engine;

/// <summary>
/// Delivers the native side's queued messages at one fixed point of every frame: right after the input
/// snapshot, before the first-frame calls, so a result is seen by the whole frame that follows.
/// </summary>
public sealed class NativeMessagePump : IFrameSystem
{
    /// <summary>Adds the pump to <paramref name="world"/> once.</summary>
    public static void Install(World world)
    {
        if (world.GetSystem<NativeMessagePump>() == null) world.AddSystem(new NativeMessagePump());
    }

    public void EarlyUpdate()
    {
        if (YarroReceive.PendingCount > 0) YarroReceive.DeliverPending();
    }
}
