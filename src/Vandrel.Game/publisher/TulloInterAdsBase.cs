using Kestrow.Utilities;

/// <summary>An interstitial placement: enabling its panel asks for an interstitial, at once or <see cref="delayTimer"/> seconds of game time later.</summary>
public class TulloInterAdsBase : SmartScript
{
    public bool needDelayShowInter;
    public float delayTimer;

    protected override void OnEnabled()
    {
        if (needDelayShowInter) TulloManager.Instance.ShowInter(delayTimer);
        else TulloManager.Instance.ShowInter();
    }
}
