namespace Kestrow.Platform;

/// <summary>A player of an entity's feedback effects (a punch, a sound, a buzz), as a platform offers it.</summary>
public interface IFeedbackPlayer
{
    void PlayFeedbacks();
}
