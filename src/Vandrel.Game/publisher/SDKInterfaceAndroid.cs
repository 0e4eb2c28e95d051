/*
 * Turns each SDK operation into a call on one native activity object, which is picked once in the
 * constructor. Commands go through SendMessageToAndroid as a code plus one string, so operations
 * with several values first pack them into that string, by a separator or as JSON. Questions that
 * need an immediate answer go through Query, which calls an activity method by name and falls back
 * to the type's default value. Both catch what the native call throws and log it, so a caller
 * can't tell from a command whether it arrived.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vandrel.Engine;

/// <summary>
/// The channel SDK interface of the Android build: every operation becomes one numbered message to the
/// activity's "ReciveMessageFromUnity", and the ready queries call the activity's methods by name. A call
/// that fails is written as an error line and the game goes on. Answers come back through <see cref="YarroReceive"/>.
/// </summary>
public class SDKInterfaceAndroid : SDKInterface
{
    /// <summary>
    /// The activity's method is looked up by this exact text, spelling included; a changed letter
    /// would turn every command into a logged error.
    /// </summary>
    public const string ReceiveMethod = "ReciveMessageFromUnity";

    /// <summary>The outgoing message codes (9 and 10 are not used).</summary>
    public static class Codes
    {
        /// <summary>
        /// These numbers are the contract with the activity, which sees only the number, so a
        /// constant may be renamed here but not renumbered on one side alone.
        /// </summary>
        public const int InitSDK = 0, Login = 1, Pay = 2, ShowInterVideo = 3, BannerAD = 4, ShowRewardedVideo = 5, Gift = 6,
            payOK = 7, Exit = 8, ShowSplash = 11, queryGameData = 12, OpenMoment = 13, HideBanner = 14,
            getBigNativeFlag = 15, hideBigNative = 16, checkBigNative = 17, OpenMoreGame = 18, showBigNative = 19,
            UmCustomEvent = 20, UmCustomEvents = 21, switchAccount = 22, onLogout = 23, UmRegisterEvent = 24,
            setGameArchive = 25, getGameArchive = 26, showNativeInters = 27, setVibrator = 28, requestChannelValue = 29,
            getBlockedWords = 30, ClearGameArchive = 31, showHiddenVideo = 32, callSpecialFinc = 33, ShowFloatIcon = 34,
            HideFloatIcon = 35, ReportEvent = 36, SelectmutualPush = 37, setUserProperty = 38;
    }

    /// <summary>
    /// Null is a valid state: the object can still be built and used, and each call then logs an
    /// error instead of reaching native code.
    /// </summary>
    private readonly INativeChannel? _activity;

    /// <summary>Takes the application's current activity (or the one given, for a stand-in).</summary>
    public SDKInterfaceAndroid(INativeChannel? activity = null)
    {
        // Read once, so an activity that appears or changes after construction is not picked up;
        // that takes a new instance.
        _activity = activity ?? NativeActivity.Current;
    }

    public void SendMessageToAndroid(int code, string data)
    {
        try
        {
            // Thrown inside the try on purpose of the shared path: a missing activity ends in the
            // same log line as a native call that fails.
            if (_activity == null) throw new InvalidOperationException("there is no native activity");
            _activity.Call(ReceiveMethod, code, data ?? "");
        }
        catch (Exception ex)
        {
            LogError($"SDKInterfaceAndroid: sending message {code} with '{data}' to {ReceiveMethod} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Calls a parameterless activity method and returns its answer. On failure the result is
    /// default(T), so a ready query reads as false and SDKManager then skips showing the ad, while
    /// requestChannelValue reads as 0, which looks the same as a real 0.
    /// </summary>
    private T Query<T>(string method)
    {
        try
        {
            if (_activity == null) throw new InvalidOperationException("there is no native activity");
            return _activity.Call<T>(method);
        }
        catch (Exception ex)
        {
            LogError($"SDKInterfaceAndroid: the query {method} failed: {ex.GetType().Name}: {ex.Message}");
            return default!;
        }
    }

    public override void Login() => SendMessageToAndroid(Codes.Login, "");
    public override void Logout() => SendMessageToAndroid(Codes.onLogout, "");
    public override void SwitchAccount() => SendMessageToAndroid(Codes.switchAccount, "");
    public override void ShowSplash() => SendMessageToAndroid(Codes.ShowSplash, "");
    public override void Exit() => SendMessageToAndroid(Codes.Exit, "");
    public override bool isSupportExit() => Query<bool>("isSupportExit");

    public override void Pay(int price, string productId, string productName, string productDesc) =>
        SendMessageToAndroid(Codes.Pay, PayData(price, productId, productName, productDesc));

    public override void SetPropDeliveredComplete(string orderId) => SendMessageToAndroid(Codes.payOK, orderId);
    public override void Gift(string code) => SendMessageToAndroid(Codes.Gift, code);
    public override void Openforum() => SendMessageToAndroid(Codes.OpenMoment, "");
    public override void OpenMoreGame() => SendMessageToAndroid(Codes.OpenMoreGame, "");
    public override void queryGameData(string url) => SendMessageToAndroid(Codes.queryGameData, url);
    public override void UmCustomEvent(string eventName) => SendMessageToAndroid(Codes.UmCustomEvent, eventName);
    // The native side reads both custom-event forms from one code.
    public override void UmCustomEvents(string key, string value) => SendMessageToAndroid(Codes.UmCustomEvent, key + " " + value);
    public override void UmRegisterEvent(string eventName) => SendMessageToAndroid(Codes.UmRegisterEvent, eventName);

    /// <summary>
    /// The version comes first and its digits hold no underscore, so the first "_" ends it even
    /// when the archive contains more of them: version 3 with "a_b" is sent as "3_a_b".
    /// </summary>
    public override void setGameArchive(int gameArchiveVersion, string gameArchive) =>
        SendMessageToAndroid(Codes.setGameArchive, gameArchiveVersion.ToString(CultureInfo.InvariantCulture) + "_" + gameArchive);

    public override void getGameArchive(int gameArchiveVersion) => SendMessageToAndroid(Codes.getGameArchive, gameArchiveVersion.ToString(CultureInfo.InvariantCulture));
    public override void ClearGameArchive(int gameArchiveVersion) => SendMessageToAndroid(Codes.ClearGameArchive, gameArchiveVersion.ToString(CultureInfo.InvariantCulture));
    public override void getBlockedWords(string text) => SendMessageToAndroid(Codes.getBlockedWords, text);
    public override int requestChannelValue() => Query<int>("requestChannelValue");
    public override void ShowFloatIcon(float posx, float posy) => SendMessageToAndroid(Codes.ShowFloatIcon, FloatIconData(posx, posy));
    public override void HideFloatIcon() => SendMessageToAndroid(Codes.HideFloatIcon, "");
    public override void ReportEvent(string data) => SendMessageToAndroid(Codes.ReportEvent, data);
    /// <summary>
    /// The style travels as its decimal number; SDKManager casts its PushStyle to int first, so
    /// GAME_EXIT arrives as "2".
    /// </summary>
    public override void SelectmutualPush(int style) => SendMessageToAndroid(Codes.SelectmutualPush, style.ToString(CultureInfo.InvariantCulture));
    public override void setUserProperty(string property) => SendMessageToAndroid(Codes.setUserProperty, property);

    public override void ShowBanner(string code) => SendMessageToAndroid(Codes.BannerAD, code);
    public override void HideBanner() => SendMessageToAndroid(Codes.HideBanner, "");
    public override bool getIntersFlag() => Query<bool>("getIntersFlag");
    public override void ShowInters() => SendMessageToAndroid(Codes.ShowInterVideo, "");
    public override bool getVideoFlag() => Query<bool>("getVideoFlag");
    public override void ShowReward() => SendMessageToAndroid(Codes.ShowRewardedVideo, "");
    public override bool getBigNativeFlag() => Query<bool>("getBigNativeFlag");
    public override void showBigNative() => SendMessageToAndroid(Codes.showBigNative, "");
    public override void hideBigNative() => SendMessageToAndroid(Codes.hideBigNative, "");
    public override void checkBigNative() => SendMessageToAndroid(Codes.checkBigNative, "");
    public override bool getHiddenVideoFlag() => Query<bool>("getHiddenVideoFlag");
    public override void ShowHiddenVideo() => SendMessageToAndroid(Codes.showHiddenVideo, "");

    /// <summary>The pay message's data: "Price", "ProductId", "ProductName", "ProductDesc", in that order.</summary>
    public static string PayData(int price, string productId, string productName, string productDesc) => Json(w =>
    {
        // The price is a JSON number and the other three are strings. A null text would be written
        // as JSON null, so it becomes "" instead: PayData(6, "p1", null, "x") gives
        // {"Price":6,"ProductId":"p1","ProductName":"","ProductDesc":"x"}.
        w.WriteNumber("Price", price);
        w.WriteString("ProductId", productId ?? "");
        w.WriteString("ProductName", productName ?? "");
        w.WriteString("ProductDesc", productDesc ?? "");
    });

    /// <summary>
    /// Both positions must be finite, because the JSON writer throws on NaN and infinity, and this
    /// runs before SendMessageToAndroid enters its try, so the exception would reach the caller.
    /// For 0.5 and 1 the result is {"PosX":0.5,"PosY":1}, with a decimal point in every culture.
    /// </summary>
    public static string FloatIconData(float posx, float posy) => Json(w =>
    {
        w.WriteNumber("PosX", posx);
        w.WriteNumber("PosY", posy);
    });

    /// <summary>
    /// Builds one JSON object as text. The callback writes only the properties, as the braces
    /// around them are added here.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // Product names are Chinese: keep them readable for the native side instead of \u escapes.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All) }))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        // The stream is read only after the inner using has disposed the writer, since disposal
        // flushes its buffer; read earlier, the text could be missing or cut short.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// With no current world there is no log to write to, and the text is dropped.
    /// </summary>
    private static void LogError(string text)
    {
        if (World.HasCurrent) World.Current.Log.Error(text);
    }
}
