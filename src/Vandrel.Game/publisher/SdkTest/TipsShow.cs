using System.Collections;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>A short tip of the SDK test screens: once its routine is started it hides its entity after <see cref="showSeconds"/> of real time.</summary>
public class TipsShow : SmartScript
{
    public float showSeconds = 2f;

    public Routine ShowFor()
    {
        Entity.SetActive(true);
        return StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(showSeconds);
        Entity.SetActive(false);
    }
}
