/*
 * Checks the path of a native message from its JSON text to the handler, and the event bus used
 * inside the game. YarroReceive queues messages from whichever thread calls it, and the next world
 * step parses them and calls the handlers of SDKInterface. HandlerRecorder takes the place of
 * those handlers and turns each call into one line of text, so a test can compare both content and
 * order. Tests therefore follow the same order: Start, post, step, then check the recorded lines
 * and the error log. The event bus, by contrast, calls its listeners at once.
 */
namespace Vandrel.Game.Tests.Publisher;

/// <summary>Records every result handler of the channel SDK interface.</summary>
internal sealed class HandlerRecorder
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Plain assignment replaces the handlers set earlier, so a message leads to a recorded line
    /// and not to the game's usual reaction.
    /// </summary>
    public HandlerRecorder(SDKInterface sdk)
    {
        sdk.OnInitSDKSuccessful = () => Calls.Add("init");
        sdk.OnInitSDKFail = () => Calls.Add("init fail");
        sdk.OnLoginSuccess = () => Calls.Add("login");
        sdk.OnLoginFail = () => Calls.Add("login fail");
        sdk.OnLoginOut = () => Calls.Add("logout");
        sdk.OnSwitchAccount = () => Calls.Add("switch");
        sdk.OnRewardVideo = code => Calls.Add("video " + code);
        sdk.OnPayResult = (code, product, order) => Calls.Add($"pay {code} {product} {order}");
        sdk.OnRedeemResult = (n, type, msg) => Calls.Add($"redeem {n} {type} {msg}");
        sdk.OnResourceResult = msg => Calls.Add("resource " + msg);
        sdk.OnGameArchiveResult = msg => Calls.Add("archive " + msg);
        // Booleans are written by .NET as "True" and "False", which is why the expected lines have
        // capitals where the JSON has none.
        sdk.OnBlockedWordsResult = (ok, contains) => Calls.Add($"blocked {ok} {contains}");
    }
}

public class NativeMessageTests
{
    /// <summary>
    /// The scene is empty, so no ads or launch logic send results of their own, and one step is run
    /// before the recorder takes over the handlers. The caller must dispose Game.
    /// </summary>
    private static (GameFixture Game, HandlerRecorder Handlers) Start()
    {
        var game = GameFixture.Create();
        game.World.Scenes.Add("Empty", _ => { });
        game.World.Scenes.LoadNow("Empty");
        game.World.Step(1);
        return (game, new HandlerRecorder(SDKInterface.Instance));
    }

    /// <summary>
    /// Payment and redeem results, and the second form of type 13, carry JSON inside the "msg"
    /// string, so they are parsed twice; type 12 is passed on as raw text. A missing "msg" is
    /// accepted for type 1, and an order id may be a number: 77 arrives as the text "77". Type 13
    /// also takes two comma-separated booleans.
    /// </summary>
    public static TheoryData<string, string> GoodMessages => new()
    {
        { """{"type":0,"msg":""}""", "init" },
        { """{"type":1}""", "init fail" },
        { """{"type":2,"msg":"u-42"}""", "login" },
        { """{"type":3,"msg":"denied"}""", "login fail" },
        { """{"type":5,"msg":"{\"payResult\":0,\"productId\":\"coin5\",\"orderId\":\"A-1\"}"}""", "pay 0 coin5 A-1" },
        { """{"type":5,"msg":"{\"payResult\":1,\"productId\":\"coin5\",\"orderId\":77}"}""", "pay 1 coin5 77" },
        { """{"type":6,"msg":"{\"propNumber\":100,\"propType\":\"golds\",\"msg\":\"success\"}"}""", "redeem 100 golds success" },
        { """{"type":7,"msg":"1"}""", "video 1" },
        { """{"type":8,"msg":"https://x"}""", "resource https://x" },
        { """{"type":9,"msg":""}""", "logout" },
        { """{"type":10,"msg":""}""", "switch" },
        { """{"type":12,"msg":"{\"gameArchive\":\"abc\"}"}""", "archive {\"gameArchive\":\"abc\"}" },
        { """{"type":13,"msg":"true,false"}""", "blocked True False" },
        { """{"type":13,"msg":"{\"reqSuccess\":false,\"isContain\":true}"}""", "blocked False True" },
    };

    [Theory]
    [MemberData(nameof(GoodMessages))]
    public void A_native_message_reaches_its_handler_at_the_next_frame(string message, string expected)
    {
        var (game, handlers) = Start();
        using var _ = game;
        YarroReceive.Instance.recieveMessageFromAndroid(message);
        // Nothing has been called yet: receiving a message only queues it, and handlers run inside
        // the step.
        Assert.Empty(handlers.Calls);
        game.World.Step(1f / 60f);
        Assert.Equal(new[] { expected }, handlers.Calls);
        Assert.Empty(game.Errors);
    }

    /// <summary>Each bad message: the words its one error line must hold, or null where the message is ignored without a word.</summary>
    public static TheoryData<string, string?> BadMessages => new()
    {
        { "not json at all", "not JSON" },
        { "", "not JSON" },
        { "[2, \"x\"]", "not an object" },
        { """{"msg":"x"}""", "has no \"type\"" },
        { """{"type":"2","msg":"x"}""", "\"type\" is not an integer (\"2\")" },
        { """{"type":2.5,"msg":"x"}""", "\"type\" is not an integer (2.5)" },
        { """{"type":null,"msg":"x"}""", "\"type\" is not an integer" },
        { """{"type":-3,"msg":"x"}""", "-3 is not a known code" },
        { """{"type":7}""", "message 7 (onResult) has no \"msg\"" },
        { """{"type":2,"msg":42}""", "message 2 (LoginSuccess) has a \"msg\" that is a JSON number" },
        { """{"type":5,"msg":"{broken"}""", "message 5 (PayResult) is not JSON" },
        { """{"type":5,"msg":"{\"payResult\":\"ok\",\"productId\":\"p\",\"orderId\":\"o\"}"}""", "pay result of message 5 is not" },
        { """{"type":5,"msg":"{\"payResult\":0,\"orderId\":\"o\"}"}""", "pay result of message 5 is not" },
        { """{"type":6,"msg":"[1]"}""", "message 6 (onRedeemResult) is not a JSON object" },
        { """{"type":6,"msg":"{\"propNumber\":1.5,\"propType\":\"golds\",\"msg\":\"success\"}"}""", "redeem result of message 6 is not" },
        { """{"type":13,"msg":"yes"}""", "does not hold two booleans" },
        { """{"type":13,"msg":"true,false,true"}""", "does not hold two booleans" },
        { """{"type":4,"msg":""}""", null },
        { """{"type":11,"msg":"x"}""", null },
        { """{"type":99,"msg":"x"}""", null },
    };

    /// <summary>
    /// The cases go inwards: the outer JSON, then "type", then "msg", then the payload within it.
    /// Codes 4, 11 and 99 are dropped silently, whereas a negative code is an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_native_message_writes_one_clear_error_and_changes_nothing(string message, string? error)
    {
        var (game, handlers) = Start();
        using var _ = game;
        var sdk = SDKManager.Instance;
        YarroReceive.Post(message);
        game.World.Step(1f / 60f);
        Assert.Empty(handlers.Calls);
        // The uid is checked besides the handlers because a login sets it separately. A login
        // whose "msg" is the number 42 must leave it untouched.
        Assert.Equal("", sdk.uid);
        var errors = game.Errors.ToArray();
        if (error == null) Assert.Empty(errors);
        else
        {
            // One message gives one line, even where more than one thing could be said about it,
            // and the prefix tells a reader of the log where it came from.
            Assert.Single(errors);
            Assert.Contains(error, errors[0], StringComparison.Ordinal);
            Assert.StartsWith("YarroReceive: ", errors[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_login_sets_the_uid_after_the_handler_and_logs_it()
    {
        var (game, _) = Start();
        using var __ = game;
        string? uidSeenByHandler = null;
        // Notes the uid as the handler sees it. It is still empty then, because it is set after
        // the handler returns, so a login handler cannot rely on it yet.
        SDKInterface.Instance.OnLoginSuccess = () => uidSeenByHandler = SDKManager.Instance.uid;
        YarroReceive.Post(YarroReceive.Message(YarroReceive.LoginSuccessCode, "玩家-7"));
        game.World.Step(1f / 60f);
        Assert.Equal("", uidSeenByHandler);
        Assert.Equal("玩家-7", SDKManager.Instance.GetUid);
        Assert.Contains("uid为玩家-7", game.Infos);
    }

    [Fact]
    public void Messages_from_other_threads_wait_for_the_frame_and_keep_their_order()
    {
        var (game, handlers) = Start();
        using var _ = game;
        // The instance is fetched once, before the threads start, so all four post to the same
        // receiver. Each sends 50 texts such as "2:17", the thread and then its running number,
        // 200 in all.
        var receiver = YarroReceive.Instance;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++) receiver.recieveMessageFromAndroid(YarroReceive.Message(YarroReceive.RewardVideoResultCode, t + ":" + i));
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // All threads have finished by now, so an empty list proves that posting runs no handler
        // on the sending thread.
        Assert.Empty(handlers.Calls);
        Assert.Equal(200, YarroReceive.PendingCount);
        game.World.Step(1f / 60f);
        Assert.Equal(200, handlers.Calls.Count);
        // Each thread's own messages arrive in the order it sent them.
        for (int t = 0; t < 4; t++)
        {
            // How the threads interleave depends on scheduling, so each one's messages are picked
            // out and compared separately.
            var mine = handlers.Calls.Where(c => c.StartsWith("video " + t + ":", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, 50).Select(i => "video " + t + ":" + i), mine);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_neither_the_other_handlers_nor_the_next_messages_are_lost()
    {
        var (game, handlers) = Start();
        using var _ = game;
        var sdk = SDKInterface.Instance;
        // The assignment drops the recorder's handler and += puts a second one behind the throwing
        // one. Invoking such a combined delegate in one go stops at the first exception, so the
        // handlers have to be called one by one for "second 1" to appear.
        sdk.OnRewardVideo = _ => throw new InvalidOperationException("reward table missing");
        sdk.OnRewardVideo += code => handlers.Calls.Add("second " + code);
        YarroReceive.Post(YarroReceive.Message(YarroReceive.RewardVideoResultCode, "1"));
        YarroReceive.Post(YarroReceive.Message(YarroReceive.ResourceResultCode, "after"));
        game.World.Step(1f / 60f);
        Assert.Equal(new[] { "second 1", "resource after" }, handlers.Calls);
        var error = Assert.Single(game.Errors);
        Assert.Contains("OnRewardVideo", error, StringComparison.Ordinal);
        Assert.Contains("reward table missing", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_that_posts_again_is_answered_at_the_next_frame_not_in_a_loop()
    {
        var (game, handlers) = Start();
        using var _ = game;
        // Each call posts another message, so a step that went on until the queue was empty would
        // never end. A step takes only what was waiting when it began: the first handles "1" and
        // queues "1+", the second handles "1+" and leaves "1++" waiting.
        SDKInterface.Instance.OnRewardVideo = code =>
        {
            handlers.Calls.Add(code);
            YarroReceive.Post(YarroReceive.Message(YarroReceive.RewardVideoResultCode, code + "+"));
        };
        YarroReceive.Post(YarroReceive.Message(YarroReceive.RewardVideoResultCode, "1"));
        game.World.Step(1f / 60f);
        Assert.Equal(new[] { "1" }, handlers.Calls);
        game.World.Step(1f / 60f);
        Assert.Equal(new[] { "1", "1+" }, handlers.Calls);
    }
}

public class ClientEventBusTests
{
    /// <summary>
    /// Listeners in a test share one list, so it shows the order between them. One that throws does
    /// so before adding its line and leaves no trace there.
    /// </summary>
    private sealed class Listener : IClientEventListener
    {
        public readonly List<string> Heard;
        private readonly string _name;
        private readonly bool _throws;
        public Listener(List<string> heard, string name, bool throws = false) { Heard = heard; _name = name; _throws = throws; }

        public void OnClientEventHandler(ClientEventType type, object[] args)
        {
            if (_throws) throw new InvalidOperationException("panel is gone");
            Heard.Add(_name + " " + type);
        }
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_later_listeners_still_hear_the_event()
    {
        using var game = GameFixture.Create();
        var heard = new List<string>();
        var bus = EventManager.Instance;
        bus.RegisterClientEventListener(ClientEventType.ShowInter, new Listener(heard, "first"));
        // The throwing listener sits between two good ones: "first" shows the normal order, and
        // "last" shows that dispatch goes on past the exception.
        bus.RegisterClientEventListener(ClientEventType.ShowInter, new Listener(heard, "broken", throws: true));
        bus.RegisterClientEventListener(ClientEventType.ShowInter, new Listener(heard, "last"));
        // No step follows, because the listeners are called before this method returns.
        bus.DispatchClientEvent(ClientEventType.ShowInter);
        Assert.Equal(new[] { "first ShowInter", "last ShowInter" }, heard);
        var error = Assert.Single(game.Errors);
        Assert.Contains("ShowInter", error, StringComparison.Ordinal);
        Assert.Contains("panel is gone", error, StringComparison.Ordinal);
    }
}
