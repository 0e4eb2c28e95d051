/// <summary>
/// A plain singleton of the running game (one per world): the first <see cref="Instance"/> access creates
/// it, calls <see cref="Init"/> and hands it to <see cref="GlobalObjectManager"/>; <see cref="Release"/> forgets it.
/// </summary>
public abstract class GlobalObject<T> : IGlobalObject where T : GlobalObject<T>, new()
{
    private sealed class Slot { public T? Instance; }

    private static Slot Held => Kestrow.Core.WorldState.Of<Slot>();

    public static T Instance
    {
        get
        {
            var slot = Held;
            if (slot.Instance != null) return slot.Instance;
            var created = new T();
            slot.Instance = created;
            created.Init();
            GlobalObjectManager.Retain(created);
            return created;
        }
    }

    public static bool HasInstance => Kestrow.Core.WorldState.IfAny<Slot>()?.Instance != null;

    protected virtual void Init() { }
    public virtual void Active() { }
    public virtual void Release() => Held.Instance = null;
}
