using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Base of the settings assets: <see cref="Instance"/> loads the asset registered in the world's
/// resources under the class name of <typeparamref name="T"/> and keeps it. A missing asset gives
/// null and is looked for again on the next access. What is kept belongs to the world.
/// </summary>
public abstract class SingletonData<T> where T : SingletonData<T>
{
    /// <summary>Where the assets were authored in the original tool chain; kept for tools.</summary>
    public const string PathToResourcesFolder = "Assets/Resources";

    private sealed class Loaded { public T? Asset; }

    public static T? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            var loaded = world.GetOrAddService(static _ => new Loaded());
            return loaded.Asset ??= world.Resources.Load<T>(typeof(T).Name);
        }
    }
}
