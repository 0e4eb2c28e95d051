/// <summary>
/// A plain process-wide singleton: the first <see cref="Instance"/> access creates it, calls
/// <see cref="Init"/> and hands it to <see cref="GlobalObjectManager"/>; <see cref="Release"/> forgets it.
/// </summary>
public abstract class GlobalObject<T> : IGlobalObject where T : GlobalObject<T>, new()
{
    private static T? _instance;

    static GlobalObject()
    {
        GameStatics.RegisterReset(static () => _instance = null);
    }

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var created = new T();
            _instance = created;
            created.Init();
            GlobalObjectManager.Retain(created);
            return created;
        }
    }

    public static bool HasInstance => _instance != null;

    protected virtual void Init() { }
    public virtual void Active() { }
    public virtual void Release() => _instance = null;
}
