using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Switches <see cref="_target"/> on or off (as authored) whenever the player enters its trigger.</summary>
public class SetActivityOnPlayerEnter : SmartScript
{
    public bool _activityStateOnPlayerEnter;
    public Entity? _target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerContact.IsPlayer(other) || !_target.IsAlive()) return;
        _target!.SetActive(_activityStateOnPlayerEnter);
    }
}
