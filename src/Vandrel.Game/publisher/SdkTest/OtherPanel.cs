/*
 * Exercises the SDK calls outside login, advertisements and payment, using fixed test arguments.
 * OnStart sets the callbacks for the resource address, the archive and the blocked words, then
 * attaches the buttons; those answers are logged when the callbacks run. The channel value is
 * different: it is returned by the call and logged at once. Archive answers also go through a JSON
 * check in OnArchive.
 */
using System.Text.Json;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The SDK test's panel of the remaining calls: game data, archives, custom events, blocked words, channel, mutual push.</summary>
public class OtherPanel : SmartScript
{
    public const string ArchiveData = "存档的游戏数据/Game data to be archived";

    public Button? getQueryGameDateURL;
    public Button? setGameArchive;
    public Button? getGameArchive;
    public Button? clearGameArchive;
    public Button? UmCustomEvent;
    public Button? UmCustomEvents;
    public Button? getBlockedWords;
    public Button? requestChannelValue;
    public Button? selectmutualPush;

    protected override void OnStart()
    {
        var sdk = SDKInterface.Instance;
        sdk.OnResourceResult = url =>
        {
            World.Log.Info("url地址：" + url);
            World.Log.Info("URL address:：" + url);
        };
        sdk.OnGameArchiveResult = OnArchive;
        sdk.OnBlockedWordsResult = (success, contained) =>
        {
            World.Log.Info("查询是否成功：" + Bool(success) + "      是否包括敏感词：" + Bool(contained));
            World.Log.Info("Query results：" + Bool(success) + "      Include sensitive words：" + Bool(contained));
        };
        getQueryGameDateURL?.OnClick.AddListener(() => SDKManager.QueryGameDate("1.0.1"));
        // The set, get and clear buttons pass the same first argument, 1; keep the three equal so
        // that they go on testing the same archive.
        setGameArchive?.OnClick.AddListener(() => SDKManager.setGameArchive(1, ArchiveData));
        getGameArchive?.OnClick.AddListener(() => SDKManager.getGameArchive(1));
        clearGameArchive?.OnClick.AddListener(() => SDKManager.ClearGameArchive(1));
        UmCustomEvent?.OnClick.AddListener(() => SDKManager.UmCustomEvent("CustomEvent"));
        UmCustomEvents?.OnClick.AddListener(() => SDKManager.UmCustomEvents("Coin", "100"));
        getBlockedWords?.OnClick.AddListener(() => SDKManager.getBlockedWords("sb"));
        requestChannelValue?.OnClick.AddListener(() => World.Log.Info("渠道号：" + SDKManager.requestChannelValue()));
        selectmutualPush?.OnClick.AddListener(() => SDKManager.SelectmutualPush(SDKManager.PushStyle.GAME_CENTER));
    }

    private static string Bool(bool b) => b ? "True" : "False";

    /// <summary>
    /// Logs the raw answer first, so it can be read even when the parsing below finds nothing.
    /// </summary>
    private void OnArchive(string answer)
    {
        World.Log.Info("游戏数据" + answer);
        World.Log.Info("Game data" + answer);
        // Stays null when the answer is not valid JSON, is not an object or lacks the field; all
        // three cases end in the one error below.
        string? archive = null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            // The kind is tested first because TryGetProperty throws on anything but an object. A
            // string field gives its text, so {"gameArchive":"abc"} yields abc; another kind gives
            // its raw JSON, so {"gameArchive":{"a":1}} yields {"a":1}.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("gameArchive", out var field))
                archive = field.ValueKind == JsonValueKind.String ? field.GetString() : field.GetRawText();
        }
        catch (JsonException) { }
        if (archive == null)
        {
            World.Log.Error($"OtherPanel: the archive answer has no JSON field \"gameArchive\": '{answer}'.");
            return;
        }
        World.Log.Info("存档数据" + archive);
        World.Log.Info("archived data" + archive);
    }
}
