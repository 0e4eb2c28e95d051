using System.Collections;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The launch scene's hand-over: it answers the SDK's start-up and account results, gives the SDK half a
/// second, logs the player in, and a successful login loads the first game scene.
/// </summary>
public class FirstIn : SmartScript
{
    public const float LoginDelay = 0.5f;
    public const int GameSceneIndex = 1;

    protected override void OnCreate()
    {
        var sdk = SDKInterface.Instance;
        sdk.OnLoginSuccess = LoginSuccess;
        sdk.OnLoginFail = LoginFail;
        sdk.OnInitSDKSuccessful = InitSuccessful;
        sdk.OnInitSDKFail = InitFail;
        sdk.OnSwitchAccount = SwitchAccount;
        sdk.OnLoginOut = LoginOut;
    }

    protected override void OnStart() => StartRoutine(LoginLater());

    private IEnumerator LoginLater()
    {
        yield return new WaitSeconds(LoginDelay);
        if (YarroReceive.IsLogin) yield break;
        SDKManager.Login();
        // The SDK answers after the scene has changed; the handlers' owner stays for it.
        Entity.SurvivesSceneLoad = true;
    }

    private static Log Log => World.Current.Log;

    public static void LoginSuccess()
    {
        Log.Info("登录成功,进入游戏...");
        Log.Info("Login successful, enter the game...");
        YarroReceive.IsLogin = true;
        var prefs = World.Current.Preferences;
        if (prefs.HasKey(TulloShowAgeTips.ShowedAgeTipKey)) prefs.DeleteKey(TulloShowAgeTips.ShowedAgeTipKey);
        var scenes = World.Current.Scenes;
        if (scenes.Count <= GameSceneIndex)
        {
            Log.Error($"FirstIn: the game scene {GameSceneIndex} is not in the scene list ({scenes.Count} scenes).");
            return;
        }
        scenes.Load(GameSceneIndex);
    }

    public static void LoginFail()
    {
        Log.Error("登录失败！");
        Log.Error("Login failed!");
    }

    public static void InitSuccessful()
    {
        Log.Info("初始化成功，登录游戏");
        Log.Info("SDK Initialization succeeded. Login to the game");
    }

    public static void InitFail()
    {
        Log.Error("SDK初始化失败！");
        Log.Error("SDK initialization failed!");
    }

    public static void SwitchAccount()
    {
        Log.Error("切换账号成功！");
        Log.Error("Account switching succeeded");
        YarroReceive.IsLogin = false;
    }

    public static void LoginOut()
    {
        Log.Error("登出账号成功！");
        Log.Error("Account logout succeeded");
        YarroReceive.IsLogin = false;
    }
}
