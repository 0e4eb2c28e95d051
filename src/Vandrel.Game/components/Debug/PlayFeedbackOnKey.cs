using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>A demonstration: P plays the feedback effects of its entity.</summary>
public class PlayFeedbackOnKey : SmartScript
{
    protected override void OnUpdate()
    {
        if (!World.Input.GetKeyDown(Key.P)) return;
        var player = GetComponent<IFeedbackPlayer>();
        if (player == null) World.Log.Warning($"PlayFeedbackOnKey on '{Entity.Name}' has no feedback player on its entity.");
        else player.PlayFeedbacks();
    }
}
