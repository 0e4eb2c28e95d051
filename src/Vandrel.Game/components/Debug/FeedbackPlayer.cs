using Kestrow.Utilities;
using Kestrow.Animations;

namespace Kestrow.Platform;

/// <summary>A player of an entity's feedback effects (a punch, a sound, a buzz), as a platform offers it.</summary>
public interface IFeedbackPlayer
{
    void PlayFeedbacks();
}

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
