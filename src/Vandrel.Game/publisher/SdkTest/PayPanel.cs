/*
 * Keeps a coin count that test purchases and gift codes raise. Buttons only send requests to
 * SDKManager; coins are added later, when SDKInterface calls OnPayResult or OnRedeemResult. Code
 * here that changes the count calls ShowCoins afterwards, since the label does not follow the
 * field by itself.
 */
using System.Globalization;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The SDK test's purchase panel: two test purchases, a reset of the coin count, and a gift code exchange.
/// Paid and redeemed coins are added to <see cref="CoinCount"/> and shown in <see cref="CoinSum"/>.
/// </summary>
public class PayPanel : SmartScript
{
    public Button? PayCoin1;
    public Button? PayCoin5;
    public Button? ResertButton;
    public TextInputField? GetGiftInputField;
    public Button? ExchangeButton;
    public Text? CoinSum;
    /// <summary>
    /// Held in this field only, with no saving here.
    /// </summary>
    public int CoinCount;

    public string coin1ProductId = "com.kestrow.vandrel.coin1";
    public string coin1ProductName = "1金币";
    public string coin1ProductDesc = "测试商品：1金币";
    public string coin5ProductId = "com.kestrow.vandrel.coin5";
    public string coin5ProductName = "5金币";
    public string coin5ProductDesc = "测试商品：5金币";

    protected override void OnStart()
    {
        var sdk = SDKInterface.Instance;
        sdk.OnPayResult = OnPayResult;
        sdk.OnRedeemResult = OnRedeemResult;
        PayCoin1?.OnClick.AddListener(() => SDKManager.Pay(6, coin1ProductId, coin1ProductName, coin1ProductDesc));
        PayCoin5?.OnClick.AddListener(() => SDKManager.Pay(12, coin5ProductId, coin5ProductName, coin5ProductDesc));
        ResertButton?.OnClick.AddListener(() =>
        {
            CoinCount = 0;
            ShowCoins();
        });
        ExchangeButton?.OnClick.AddListener(() =>
        {
            var code = GetGiftInputField?.text ?? "";
            // An empty or missing input field sends no request.
            if (code.Length > 0) SDKManager.GetGift(code);
        });
        ShowCoins();
    }

    /// <summary>
    /// Code 1 is a failure and 0 a success; any other code only leaves the first log line.
    /// </summary>
    public void OnPayResult(int code, string productId, string orderId)
    {
        World.Log.Info("支付回调调用");
        if (code == 1)
        {
            World.Log.Info("支付失败");
            World.Log.Info("Payment failed");
        }
        else if (code == 0)
        {
            // The product id decides the amount: from 3 coins, coin5ProductId gives 8, and an id
            // that matches neither product adds 0. The coins are credited before the order is
            // reported as delivered.
            CoinCount += productId == coin1ProductId ? 1 : productId == coin5ProductId ? 5 : 0;
            ShowCoins();
            World.Log.Info("支付成功");
            World.Log.Info("Payment successful");
            SDKManager.SetPropDeliveredComplete(orderId);
        }
    }

    /// <summary>
    /// Coins are added only for the message "success" with the type "golds"; another type is logged
    /// as a success but leaves the count alone.
    /// </summary>
    public void OnRedeemResult(int number, string type, string message)
    {
        if (message != "success")
        {
            World.Log.Info("道具下放失败");
            return;
        }
        World.Log.Info("道具下放成功");
        if (type != "golds") return;
        CoinCount += number;
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (CoinSum != null) CoinSum.Value = CoinCount.ToString(CultureInfo.InvariantCulture);
    }
}
