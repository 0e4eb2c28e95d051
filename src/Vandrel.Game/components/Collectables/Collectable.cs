using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Base of pickups: picked once, then killed (through its health when it has one) after
/// <see cref="_lifeTimeAfterPick"/> seconds; a negative delay keeps the picked object in the scene.
/// </summary>
public abstract class Collectable : SmartScript, ICollectable
{
    public const string AlreadyPickedMessage = "Already picked!";

    public float _lifeTimeAfterPick = 1f;

    public bool IsPicked { get; private set; }

    public void Pick(Entity owner)
    {
        if (IsPicked) throw new InvalidOperationException(AlreadyPickedMessage);
        IsPicked = true;
        if (_lifeTimeAfterPick >= 0f) HealthSugar.KillSelf(Entity, _lifeTimeAfterPick);
        OnPick(owner);
    }

    protected abstract void OnPick(Entity owner);
}
