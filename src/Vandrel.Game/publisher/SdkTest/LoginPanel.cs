/*
 * Sends the account buttons to SDKManager and logs the answers that come back through the
 * callbacks of SDKInterface. OnStart binds to the interface current at that moment, so a
 * replacement such as SdkTestChannel's must be in place before it runs.
 */
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The SDK test's account panel: log in, log out, switch account. It logs what the SDK answers.</summary>
public class LoginPanel : SmartScript
{
    public Button? LoginButton;
    public Button? LogoutButton;
    public Button? SwitchAccountButton;

    protected override void OnStart()
    {
        var sdk = SDKInterface.Instance;
        sdk.OnInitSDKSuccessful = () => World.Log.Info("sdk初始化成功");
        sdk.OnInitSDKFail = () => World.Log.Error("sdk初始化失败");
        sdk.OnLoginSuccess = () =>
        {
            YarroReceive.IsLogin = true;
            World.Log.Info("登录成功！");
        };
        sdk.OnLoginFail = () => World.Log.Error("登录失败！");
        sdk.OnLoginOut = () =>
        {
            YarroReceive.IsLogin = false;
            World.Log.Info("登出账号成功！");
        };
        // A switch clears the login flag just as a logout does; it becomes true again only when
        // OnLoginSuccess runs.
        sdk.OnSwitchAccount = () =>
        {
            YarroReceive.IsLogin = false;
            World.Log.Info("切换账号成功！");
        };
        LoginButton?.OnClick.AddListener(SDKManager.Login);
        LogoutButton?.OnClick.AddListener(SDKManager.Logout);
        SwitchAccountButton?.OnClick.AddListener(SDKManager.switchAccount);
    }
}
