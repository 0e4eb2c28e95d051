using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Utils;

/// <summary>
/// Framework switches and shared interface tuning. Partial: the reward table (<c>winReward</c>) and the
/// icon bunch defaults (<c>defaultBunchData</c>) are declared by the folders that own those types.
/// </summary>
public partial class CoreSettings : SingletonData<CoreSettings>
{
    public ProductionData production = new();
    /// <summary>Seconds before a requested scene load starts (also the fade-out length).</summary>
    public float nextLevelLoadDelay;
    public bool clearTweensOnSceneExit = true;
    public bool lazyRuntimeCreationEnabled = true;
    public bool raycastDebugPauseEnabled;
    public bool allocationEnabled = true;
    public bool objectInteractorValidation = true;
    public bool stateMachineOptimizedMode;
    public FlyingUISettings flyingUISettings = new();
    public int safeZoneOffset = -90;
    public ToolsSettings tools = new();

    private sealed class Fallback
    {
        public CoreSettings? Defaults;
        public bool Warned;
    }

    /// <summary>
    /// The registered asset, or (with a one-time warning) an instance with the code defaults, so that the
    /// framework's own switches always have a value.
    /// </summary>
    public static CoreSettings Active
    {
        get
        {
            var asset = Instance;
            if (asset != null) return asset;
            if (!World.HasCurrent) return new CoreSettings();
            var fallback = World.Current.GetOrAddService(static _ => new Fallback());
            if (!fallback.Warned)
            {
                fallback.Warned = true;
                World.Current.Log.Warning("CoreSettings is not registered in the resources; the framework uses its code defaults.");
            }
            return fallback.Defaults ??= new CoreSettings();
        }
    }
}
