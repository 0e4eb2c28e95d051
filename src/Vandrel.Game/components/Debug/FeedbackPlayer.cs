using Kestrow.Animations;
using Kestrow.Utilities;

namespace Kestrow.Platform;

/// <summary>The feedback effects this game has: a punch of the entity's scale.</summary>
public class FeedbackPlayer : SmartScript, IFeedbackPlayer
{
    public int Plays { get; private set; }

    public void PlayFeedbacks()
    {
        Plays++;
        Transform.PunchGameplay();
    }
}
