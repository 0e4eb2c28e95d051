using System.Globalization;
using System.Text.Json;

/// <summary>
/// A desktop stand-in for the publisher's native Android side: it takes the numbered messages that
/// <see cref="SDKInterfaceAndroid"/> sends, answers the ready queries, and replies as the native SDK would
/// (init, login, logout, account switch, video results, pay and gift results, game data, archives, blocked
/// words) by posting JSON messages to <see cref="YarroReceive"/>. With <see cref="AnswerDelayMs"/> above 0 the
/// replies come from a pool thread after that delay, as a native SDK's do.
/// </summary>
public sealed class DesktopNativeSdk : INativeChannel
{
    public const string GiftCode = "VANDREL100";
    public const int GiftGolds = 100;
    public const int ChannelValue = 1001;

    private readonly object _lock = new();
    private readonly List<(int Code, string Data)> _received = new();
    private readonly List<string> _queries = new();
    private readonly Dictionary<string, string> _archives = new();
    private int _orders;
    // Taken on the main thread: the replies come from pool threads, which have no current world.
    private readonly NativeInbox _inbox = YarroReceive.CurrentInbox;

    /// <summary>Milliseconds before a reply; 0 answers at once on the calling thread.</summary>
    public int AnswerDelayMs;
    public string Uid = "desktop-0001";
    /// <summary>Words the blocked-words check finds inside a text.</summary>
    public string[] BlockedWords = { "sb", "傻逼", "fuck" };
    /// <summary>Called on the calling thread for every message and query, to show them.</summary>
    public Action<string>? Observed;

    /// <summary>Every message received, in order.</summary>
    public IReadOnlyList<(int Code, string Data)> Received
    {
        get { lock (_lock) return _received.ToArray(); }
    }

    public IReadOnlyList<string> Queries
    {
        get { lock (_lock) return _queries.ToArray(); }
    }

    /// <summary>The native SDK reports that it has started.</summary>
    public void Start() => Reply(YarroReceive.InitSDKSuccessfulCode, "");

    public void Call(string method, params object[] args)
    {
        if (method != SDKInterfaceAndroid.ReceiveMethod) throw new MissingMethodException("DesktopNativeSdk", method);
        if (args.Length != 2 || args[0] is not int code || args[1] is not string data)
            throw new ArgumentException($"{method} takes an integer code and a text, not ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}).");
        lock (_lock) _received.Add((code, data));
        Observed?.Invoke("native ← " + code.ToString(CultureInfo.InvariantCulture) + (data.Length > 0 ? " \"" + data + "\"" : ""));
        Answer(code, data);
    }

    public T Call<T>(string method)
    {
        object value = method switch
        {
            "getIntersFlag" or "getVideoFlag" or "getBigNativeFlag" or "getHiddenVideoFlag" or "isSupportExit" => true,
            "requestChannelValue" => ChannelValue,
            _ => throw new MissingMethodException("DesktopNativeSdk", method),
        };
        lock (_lock) _queries.Add(method);
        Observed?.Invoke("native ← " + method + " → " + Convert.ToString(value, CultureInfo.InvariantCulture));
        return (T)value;
    }

    private void Answer(int code, string data)
    {
        switch (code)
        {
            case SDKInterfaceAndroid.Codes.Login: Reply(YarroReceive.LoginSuccessCode, Uid); break;
            case SDKInterfaceAndroid.Codes.onLogout: Reply(YarroReceive.LogOutCode, ""); break;
            case SDKInterfaceAndroid.Codes.switchAccount: Reply(YarroReceive.SwitchAccountCode, ""); break;
            case SDKInterfaceAndroid.Codes.Pay: Reply(YarroReceive.PayResultCode, PayAnswer(data)); break;
            case SDKInterfaceAndroid.Codes.Gift: Reply(YarroReceive.RedeemResultCode, GiftAnswer(data)); break;
            case SDKInterfaceAndroid.Codes.ShowRewardedVideo:
            case SDKInterfaceAndroid.Codes.showHiddenVideo: Reply(YarroReceive.RewardVideoResultCode, "1"); break;
            case SDKInterfaceAndroid.Codes.queryGameData: Reply(YarroReceive.ResourceResultCode, "https://sdk.desktop.invalid/gamedata/" + data); break;
            case SDKInterfaceAndroid.Codes.setGameArchive:
            {
                int cut = data.IndexOf('_');
                var version = cut < 0 ? data : data[..cut];
                var archive = cut < 0 ? "" : data[(cut + 1)..];
                lock (_lock) _archives[version] = archive;
                Reply(YarroReceive.GameArchiveCode, ArchiveAnswer(archive));
                break;
            }
            case SDKInterfaceAndroid.Codes.getGameArchive:
            {
                string archive;
                lock (_lock) archive = _archives.TryGetValue(data, out var a) ? a : "";
                Reply(YarroReceive.GameArchiveCode, ArchiveAnswer(archive));
                break;
            }
            case SDKInterfaceAndroid.Codes.ClearGameArchive:
                lock (_lock) _archives.Remove(data);
                Reply(YarroReceive.GameArchiveCode, ArchiveAnswer(""));
                break;
            case SDKInterfaceAndroid.Codes.getBlockedWords:
            {
                bool contains = BlockedWords.Any(w => w.Length > 0 && data.Contains(w, StringComparison.OrdinalIgnoreCase));
                Reply(YarroReceive.BlockedWordsResultCode, "true," + (contains ? "true" : "false"));
                break;
            }
        }
    }

    private string PayAnswer(string data)
    {
        string productId = "";
        int result = 1;
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            productId = root.GetProperty("ProductId").GetString() ?? "";
            result = root.GetProperty("Price").GetInt32() > 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            result = 1;
        }
        int order = Interlocked.Increment(ref _orders);
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["payResult"] = result,
            ["productId"] = productId,
            ["orderId"] = "DSK-" + order.ToString("D4", CultureInfo.InvariantCulture),
        }, YarroReceive.JsonOptions);
    }

    private static string GiftAnswer(string code)
    {
        bool ok = string.Equals(code, GiftCode, StringComparison.OrdinalIgnoreCase);
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["propNumber"] = ok ? GiftGolds : 0,
            ["propType"] = ok ? "golds" : "",
            ["msg"] = ok ? "success" : "invalid code",
        }, YarroReceive.JsonOptions);
    }

    private static string ArchiveAnswer(string archive) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = 0, ["gameArchive"] = archive }, YarroReceive.JsonOptions);

    private void Reply(int type, string msg)
    {
        var message = YarroReceive.Message(type, msg);
        if (AnswerDelayMs <= 0)
        {
            _inbox.Post(message);
            return;
        }
        int delay = AnswerDelayMs;
        var inbox = _inbox;
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            inbox.Post(message);
        });
    }
}
