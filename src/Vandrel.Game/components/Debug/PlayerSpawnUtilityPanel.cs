using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>An editor aid that moves the scene's player to a chosen spawn point while a level is designed.</summary>
public class PlayerSpawnUtilityPanel : SmartScript
{
    public Transform? _currentSpawn;

    /// <summary>What the editor does on an edit: the player goes to the spawn point, when one is set.</summary>
    public void OnEdited()
    {
        if (_currentSpawn == null) return;
        var player = World.FindFirst<Player>();
        if (player != null) player.Transform.Position = _currentSpawn.Position;
    }
}
