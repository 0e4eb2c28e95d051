using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Invokes <see cref="_action"/> when the player enters its trigger: only the first time while <see cref="_once"/>.</summary>
public class DoActionOnPlayerEnter : SmartScript
{
    public CallList _action = new();
    public bool _once = true;
    public int _playerEntersCount;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerContact.IsPlayer(other)) return;
        if (_once && _playerEntersCount > 0) return;
        _playerEntersCount++;
        _action.Invoke();
    }
}
