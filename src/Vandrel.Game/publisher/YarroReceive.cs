using System.Globalization;
using System.Text.Json;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The channel SDK's callback receiver: the native side addresses its entity "YarroReceive" with a JSON text
/// of an incoming code ("type") and its text ("msg"), and the receiver hands it to the result handlers of
/// <see cref="SDKInterface"/>. Messages may come from any thread; they are queued and delivered on the main
/// thread right after the frame's input snapshot (<see cref="NativeMessagePump"/>). A damaged message writes
/// one error line and changes nothing; a handler that throws is logged and the next one still runs.
/// </summary>
public class YarroReceive : SmartScript
{
    public const string EntityName = "YarroReceive";

    public const int InitSDKSuccessfulCode = 0, InitSDKFailCode = 1, LoginSuccessCode = 2, LoginFailCode = 3, ExitCode = 4,
        PayResultCode = 5, RedeemResultCode = 6, RewardVideoResultCode = 7, ResourceResultCode = 8, LogOutCode = 9,
        SwitchAccountCode = 10, GameArchiveCode = 12, BlockedWordsResultCode = 13;

    private const int ShownTextLength = 200;

    private sealed class Held
    {
        public YarroReceive? Instance;
        public bool IsLogin, IsShowLogin;
        public readonly NativeInbox Inbox = new();
    }

    // Kept in the world, so each world has its own login and its own queue.
    private static Held S => Kestrow.Core.WorldState.Of<Held>();
    private static YarroReceive? _instance { get => S.Instance; set => S.Instance = value; }

    // Taken when the component is made (main thread): the native side may call from threads without a world.
    private readonly NativeInbox _inbox = CurrentInbox;

    /// <summary>The player is logged in (set by the launch scene's login handler, cleared by logout and account switch).</summary>
    public static bool IsLogin { get => S.IsLogin; set => S.IsLogin = value; }
    /// <summary>The SDK's login window is up; kept for the native side, not read by the game.</summary>
    public static bool IsShowLogin { get => S.IsShowLogin; set => S.IsShowLogin = value; }

    /// <summary>
    /// The current world's queue of native messages. A native side that answers from its own threads takes it
    /// on the main thread and posts to it from anywhere.
    /// </summary>
    public static NativeInbox CurrentInbox => S.Inbox;

    /// <summary>Messages posted and not yet delivered.</summary>
    public static int PendingCount => S.Inbox.Count;

    /// <summary>The receiver of this application, created on an entity that survives scene loads when there is none.</summary>
    public static YarroReceive Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var entity = World.Current.CreateEntity(EntityName);
            entity.SurvivesSceneLoad = true;
            _instance = entity.AddComponent<YarroReceive>();
            return _instance;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>What the native Android side calls; safe from any thread.</summary>
    public void recieveMessageFromAndroid(string message) => _inbox.Post(message);

    /// <summary>Queues a native message for the current world, delivered at the start of its next frame (main thread; other threads post to <see cref="CurrentInbox"/>).</summary>
    public static void Post(string? message) => CurrentInbox.Post(message);

    /// <summary>How the game writes JSON for the native side: Chinese texts stay readable instead of \u escapes.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    /// <summary>The JSON text the native side sends for <paramref name="type"/> and <paramref name="msg"/>.</summary>
    public static string Message(int type, string msg) =>
        "{\"type\":" + type.ToString(CultureInfo.InvariantCulture) + ",\"msg\":" + JsonSerializer.Serialize(msg, JsonOptions) + "}";

    /// <summary>Delivers every queued message, in the order they were posted (main thread).</summary>
    public static void DeliverPending()
    {
        // Only what was queued when delivery began: a handler that posts again is answered next frame.
        var inbox = CurrentInbox;
        int count = inbox.Count;
        for (int i = 0; i < count && inbox.TryTake(out var message); i++) Handle(message);
    }

    /// <summary>Parses one native message and calls its result handler; never throws.</summary>
    public static void Handle(string message)
    {
        try { Dispatch(message); }
        catch (Exception ex)
        {
            Error($"the native message {Shown(message)} could not be handled: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static void Dispatch(string message)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(message); }
        catch (JsonException ex)
        {
            Error($"the native message is not JSON ({ex.Message}); ignored: {Shown(message)}");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error($"the native message is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object with \"type\" and \"msg\"; ignored: {Shown(message)}");
                return;
            }
            if (!root.TryGetProperty("type", out var typeElement))
            {
                Error($"the native message has no \"type\"; ignored: {Shown(message)}");
                return;
            }
            if (typeElement.ValueKind != JsonValueKind.Number || !typeElement.TryGetInt32(out int type))
            {
                Error($"the native message's \"type\" is not an integer ({typeElement.GetRawText()}); ignored: {Shown(message)}");
                return;
            }
            if (type < 0)
            {
                Error($"the native message's \"type\" {type} is not a known code; ignored: {Shown(message)}");
                return;
            }
            // Codes that carry nothing for the game (exit, 11, anything above 13) are ignored as the SDK expects.
            if (type == ExitCode || type == 11 || type > BlockedWordsResultCode) return;

            string? msg = null;
            if (root.TryGetProperty("msg", out var msgElement))
            {
                if (msgElement.ValueKind == JsonValueKind.String) msg = msgElement.GetString();
                else if (NeedsMsg(type))
                {
                    Error($"message {type} ({CodeName(type)}) has a \"msg\" that is a JSON {msgElement.ValueKind.ToString().ToLowerInvariant()}, not a text; ignored: {Shown(message)}");
                    return;
                }
            }
            if (msg == null && NeedsMsg(type))
            {
                Error($"message {type} ({CodeName(type)}) has no \"msg\"; ignored: {Shown(message)}");
                return;
            }
            Deliver(type, msg ?? "");
        }
    }

    private static bool NeedsMsg(int type) => type is LoginSuccessCode or PayResultCode or RedeemResultCode
        or RewardVideoResultCode or ResourceResultCode or GameArchiveCode or BlockedWordsResultCode;

    private static void Deliver(int type, string msg)
    {
        var sdk = SDKInterface.Instance;
        switch (type)
        {
            case InitSDKSuccessfulCode: Invoke(sdk.OnInitSDKSuccessful, nameof(SDKInterface.OnInitSDKSuccessful)); break;
            case InitSDKFailCode: Invoke(sdk.OnInitSDKFail, nameof(SDKInterface.OnInitSDKFail)); break;
            case LoginSuccessCode:
                Invoke(sdk.OnLoginSuccess, nameof(SDKInterface.OnLoginSuccess));
                SDKManager.Instance.uid = msg;
                Info("uid为" + msg);
                break;
            case LoginFailCode: Invoke(sdk.OnLoginFail, nameof(SDKInterface.OnLoginFail)); break;
            case PayResultCode:
                if (TryReadPay(msg, out int payResult, out var productId, out var orderId))
                    Invoke(sdk.OnPayResult, payResult, productId, orderId, nameof(SDKInterface.OnPayResult));
                break;
            case RedeemResultCode:
                if (TryReadRedeem(msg, out int propNumber, out var propType, out var redeemMsg))
                    Invoke(sdk.OnRedeemResult, propNumber, propType, redeemMsg, nameof(SDKInterface.OnRedeemResult));
                break;
            case RewardVideoResultCode: Invoke(sdk.OnRewardVideo, msg, nameof(SDKInterface.OnRewardVideo)); break;
            case ResourceResultCode: Invoke(sdk.OnResourceResult, msg, nameof(SDKInterface.OnResourceResult)); break;
            case LogOutCode: Invoke(sdk.OnLoginOut, nameof(SDKInterface.OnLoginOut)); break;
            case SwitchAccountCode: Invoke(sdk.OnSwitchAccount, nameof(SDKInterface.OnSwitchAccount)); break;
            case GameArchiveCode: Invoke(sdk.OnGameArchiveResult, msg, nameof(SDKInterface.OnGameArchiveResult)); break;
            case BlockedWordsResultCode:
                if (TryReadTwoBooleans(msg, out bool reqSuccess, out bool isContain))
                    Invoke(sdk.OnBlockedWordsResult, reqSuccess, isContain, nameof(SDKInterface.OnBlockedWordsResult));
                break;
        }
    }

    private static bool TryReadPay(string msg, out int payResult, out string productId, out string orderId)
    {
        payResult = 0; productId = orderId = "";
        const string form = "a JSON object with \"payResult\" (integer), \"productId\" and \"orderId\" (texts)";
        if (!TryReadObject(msg, PayResultCode, form, out var doc)) return false;
        using (doc)
        {
            var o = doc!.RootElement;
            if (TryInt(o, "payResult", out payResult) && TryText(o, "productId", out productId) && TryText(o, "orderId", out orderId)) return true;
        }
        Error($"the pay result of message {PayResultCode} is not {form}; ignored: {Shown(msg)}");
        return false;
    }

    private static bool TryReadRedeem(string msg, out int propNumber, out string propType, out string redeemMsg)
    {
        propNumber = 0; propType = redeemMsg = "";
        const string form = "a JSON object with \"propNumber\" (integer), \"propType\" and \"msg\" (texts)";
        if (!TryReadObject(msg, RedeemResultCode, form, out var doc)) return false;
        using (doc)
        {
            var o = doc!.RootElement;
            if (TryInt(o, "propNumber", out propNumber) && TryText(o, "propType", out propType) && TryText(o, "msg", out redeemMsg)) return true;
        }
        Error($"the redeem result of message {RedeemResultCode} is not {form}; ignored: {Shown(msg)}");
        return false;
    }

    private static bool TryReadObject(string msg, int code, string form, out JsonDocument? doc)
    {
        doc = null;
        try { doc = JsonDocument.Parse(msg); }
        catch (JsonException ex)
        {
            Error($"the \"msg\" of message {code} ({CodeName(code)}) is not JSON ({ex.Message}), expected {form}; ignored: {Shown(msg)}");
            return false;
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
        doc.Dispose();
        doc = null;
        Error($"the \"msg\" of message {code} ({CodeName(code)}) is not {form}; ignored: {Shown(msg)}");
        return false;
    }

    private static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static bool TryText(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var e)) return false;
        // Ids arrive as texts, though some SDK builds send numeric order ids.
        if (e.ValueKind == JsonValueKind.String) value = e.GetString() ?? "";
        else if (e.ValueKind == JsonValueKind.Number) value = e.GetRawText();
        else return false;
        return true;
    }

    /// <summary>The blocked-words answer holds the query's success and the check's result, in that order, as two booleans.</summary>
    private static bool TryReadTwoBooleans(string msg, out bool first, out bool second)
    {
        first = second = false;
        int found = 0;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(msg, "[A-Za-z]+"))
        {
            var w = m.Value;
            bool value;
            if (w.Equals("true", StringComparison.OrdinalIgnoreCase)) value = true;
            else if (w.Equals("false", StringComparison.OrdinalIgnoreCase)) value = false;
            else continue;
            if (found == 0) first = value; else second = value;
            found++;
        }
        if (found == 2) return true;
        Error($"the blocked-words result of message {BlockedWordsResultCode} does not hold two booleans (success, contained); ignored: {Shown(msg)}");
        return false;
    }

    private static readonly string[] Names =
    {
        "InitSDKSuccessful", "InitSDKFail", "LoginSuccess", "LoginFail", "Exit", "PayResult", "onRedeemResult", "onResult",
        "onResourceResult", "LogOut", "onSwitchAccount", "", "GameArchive", "OnSelectResult",
    };

    public static string CodeName(int code) => code >= 0 && code < Names.Length && Names[code].Length > 0 ? Names[code] : "unknown";

    // Every handler of a slot runs on its own, so one that throws does not keep the others from their answer.
    internal static void Invoke(Action? slot, string name)
    {
        if (slot == null) return;
        foreach (var d in slot.GetInvocationList()) Guard(() => ((Action)d)(), name, d);
    }

    internal static void Invoke<T>(Action<T>? slot, T a, string name)
    {
        if (slot == null) return;
        foreach (var d in slot.GetInvocationList()) Guard(() => ((Action<T>)d)(a), name, d);
    }

    internal static void Invoke<T1, T2>(Action<T1, T2>? slot, T1 a, T2 b, string name)
    {
        if (slot == null) return;
        foreach (var d in slot.GetInvocationList()) Guard(() => ((Action<T1, T2>)d)(a, b), name, d);
    }

    internal static void Invoke<T1, T2, T3>(Action<T1, T2, T3>? slot, T1 a, T2 b, T3 c, string name)
    {
        if (slot == null) return;
        foreach (var d in slot.GetInvocationList()) Guard(() => ((Action<T1, T2, T3>)d)(a, b, c), name, d);
    }

    private static void Guard(Action call, string slot, Delegate handler)
    {
        try { call(); }
        catch (Exception ex)
        {
            Error($"the {slot} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static string Shown(string text)
    {
        if (text.Length == 0) return "(empty text)";
        return text.Length <= ShownTextLength ? "'" + text + "'" : "'" + text[..ShownTextLength] + "…' (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    private static void Info(string text)
    {
        if (World.HasCurrent) World.Current.Log.Info(text);
    }

    private static void Error(string text)
    {
        if (World.HasCurrent) World.Current.Log.Error("YarroReceive: " + text);
    }
}
