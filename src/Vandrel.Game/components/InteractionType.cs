namespace Kestrow;

/// <summary>Which contacts a one-shot interactor listens to.</summary>
public enum InteractionType
{
    Trigger = 0,
    Collision = 1,
    Both = 2,
}
