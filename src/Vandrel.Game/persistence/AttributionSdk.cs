using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// The attribution SDK as this build has it: initialised with a developer key and an application id,
/// then started, once per launch. There is no attribution service on the desktop, so starting records the
/// start and writes a log line; a key that is not 22 letters and digits is refused with an error.
/// </summary>
public static class AttributionSdk
{
    public const int DevKeyLength = 22;

    /// <summary>The SDK's state for this launch, kept in the world.</summary>
    private sealed class Sdk
    {
        public string? DevKey;
        public string? AppId;
        public bool IsInitialized;
        public bool IsStarted;
    }

    private static Sdk S => Kestrow.Core.WorldState.Of<Sdk>();

    public static string? DevKey { get => S.DevKey; private set => S.DevKey = value; }
    public static string? AppId { get => S.AppId; private set => S.AppId = value; }
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }
    public static bool IsStarted { get => S.IsStarted; private set => S.IsStarted = value; }

    /// <summary>Takes the developer key and the application id; an invalid key leaves the SDK uninitialised.</summary>
    public static void Init(string? devKey, string? appId)
    {
        IsInitialized = false;
        if (!IsValidKey(devKey))
        {
            Log($"Attribution SDK: the developer key must be {DevKeyLength} letters and digits; the setting 'attributionDevKey' has {devKey?.Length ?? 0} characters{(devKey != null && devKey.Length == DevKeyLength ? " with other signs among them" : "")}. The SDK is not started.", error: true);
            return;
        }
        DevKey = devKey;
        AppId = appId ?? "";
        IsInitialized = true;
    }

    /// <summary>Starts tracking; ignored (with an error) when <see cref="Init"/> did not succeed.</summary>
    public static void Start()
    {
        if (!IsInitialized)
        {
            Log("Attribution SDK: start ignored, the SDK has no valid developer key.", error: true);
            return;
        }
        IsStarted = true;
        Log("Attribution SDK started.", error: false);
    }

    public static bool IsValidKey(string? key)
    {
        if (key == null || key.Length != DevKeyLength) return false;
        for (int i = 0; i < key.Length; i++)
            if (!char.IsAsciiLetterOrDigit(key[i])) return false;
        return true;
    }

    private static void Log(string message, bool error)
    {
        if (!World.HasCurrent) return;
        if (error) World.Current.Log.Error(message);
        else World.Current.Log.Info(message);
    }
}
