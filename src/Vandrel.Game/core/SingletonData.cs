using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Base of the settings assets: <see cref="Instance"/> loads the asset registered in the world's
/// resources under the class name of <typeparamref name="T"/> and keeps it. A missing asset gives
/// null and is looked for again on the next access; a new world is looked up afresh.
/// </summary>
public abstract class SingletonData<T> where T : SingletonData<T>
{
    /// <summary>Where the assets were authored in the original tool chain; kept for tools.</summary>
    public const string PathToResourcesFolder = "Assets/Resources";

    private static T? _instance;
    private static World? _instanceWorld;

    static SingletonData()
    {
        GameStatics.RegisterReset(static () => { _instance = null; _instanceWorld = null; });
    }

    public static T? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (_instance != null && _instanceWorld == world) return _instance;
            _instance = world.Resources.Load<T>(typeof(T).Name);
            _instanceWorld = _instance != null ? world : null;
            return _instance;
        }
    }
}
