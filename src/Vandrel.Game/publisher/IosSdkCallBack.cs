/*
 * Translates the iOS SDK's plain string callbacks into coded messages posted to YarroReceive,
 * which passes them on to the game. Login and logout also store a flag under LogoKey, 100 or 0,
 * and flush it before posting. GetUID posts nothing: it only fills SDKManager's uid, which the
 * login callback reads later.
 */
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// What the native iOS SDK calls by method name (on the entity of this component, which survives scene
/// loads). Its reports go through the channel SDK's receiver like the Android side's messages.
/// </summary>
public class IosSdkCallBack : SmartScript
{
    public const string LogoKey = "Logo";
    public const string LoginSucceeded = "200";

    protected override void OnCreate() => Entity.SurvivesSceneLoad = true;

    public void LogoInCallBack(string msg)
    {
        if (msg == LoginSucceeded)
        {
            World.Log.Info("回调登录成功");
            World.Preferences.SetInt(LogoKey, 100);
            World.Preferences.Flush();
            // The id is read from SDKManager at this moment, so GetUID must have run first for the
            // message to carry this player's id.
            YarroReceive.Post(YarroReceive.Message(YarroReceive.LoginSuccessCode, SDKManager.Instance.uid));
        }
        else
        {
            YarroReceive.Post(YarroReceive.Message(YarroReceive.LoginFailCode, msg ?? ""));
            World.Log.Info("回调登录失败");
        }
    }

    public void LogoOutCallBack(string msg)
    {
        World.Preferences.SetInt(LogoKey, 0);
        World.Preferences.Flush();
        World.Log.Info("回调登出");
        YarroReceive.Post(YarroReceive.Message(YarroReceive.LogOutCode, msg ?? ""));
    }

    public void ShowVideoCallBack(string msg)
    {
        YarroReceive.Post(YarroReceive.Message(YarroReceive.RewardVideoResultCode, "1"));
        World.Log.Info("播放激励视频回调");
    }

    public void getVideoflag(string msg)
    {
        YarroReceive.Post(YarroReceive.Message(YarroReceive.RewardVideoResultCode, "0"));
        World.Log.Info("播放激励视频失败回调");
    }

    public void PayCallBack(string msg) => World.Log.Info("支付成功回调" + msg);

    public void SendPropsCallBack(string msg)
    {
        // msg is the product id; serializing it adds the quotes and escapes, so "p1" gives
        // {"payResult":0,"productId":"p1","orderId":"1"}. Result 0 means paid, and the order id is
        // the same for every purchase.
        var pay = "{\"payResult\":0,\"productId\":" + System.Text.Json.JsonSerializer.Serialize(msg ?? "", YarroReceive.JsonOptions) + ",\"orderId\":\"1\"}";
        YarroReceive.Post(YarroReceive.Message(YarroReceive.PayResultCode, pay));
        World.Log.Info("支付结果回调" + msg);
    }

    public void GetUID(string msg)
    {
        SDKManager.Instance.uid = msg ?? "";
        World.Log.Info("uid为" + msg);
    }
}
