using System.Collections;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The first-launch age notice: it stays up for 3 s of real time and then remembers that it was seen
/// ("ShowedAgeTip"); once remembered it is not shown again. Leaving the scene sooner remembers nothing.
/// </summary>
public class TulloShowAgeTips : SmartScript
{
    public const string ShowedAgeTipKey = "ShowedAgeTip";
    public const float ShowSeconds = 3f;

    protected override void OnStart()
    {
        if (World.Preferences.HasKey(ShowedAgeTipKey))
        {
            Entity.SetActive(false);
            return;
        }
        StartRoutine(ShowForAWhile());
    }

    private IEnumerator ShowForAWhile()
    {
        yield return new WaitRealSeconds(ShowSeconds);
        Entity.SetActive(false);
        World.Preferences.SetString(ShowedAgeTipKey, "");
    }
}
