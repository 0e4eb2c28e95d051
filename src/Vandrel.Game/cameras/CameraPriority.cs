using Vandrel.Engine;

/// <summary>
/// How the camera rigs reach the virtual camera on their own entity. A missing one is logged as an error:
/// state callbacks may run inside the state machine's silent guard, where a thrown error would vanish.
/// </summary>
internal static class CameraPriority
{
    public static VirtualCamera? Find(Component owner)
    {
        var vcam = owner.GetComponent<VirtualCamera>();
        if (vcam == null) owner.World.Log.Error($"{owner.GetType().Name} on '{owner.Entity.Name}' needs a VirtualCamera on its own entity.");
        return vcam;
    }

    public static void Set(Component owner, int priority)
    {
        var vcam = Find(owner);
        if (vcam != null) vcam.Priority = priority;
    }
}
