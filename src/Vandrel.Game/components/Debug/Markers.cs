using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>An empty demonstration component.</summary>
public class GeneratorSample : SmartScript { }

/// <summary>Groups entities in an editor's hierarchy; nothing happens while the game runs.</summary>
public class HierarchyFolder : SmartScript
{
    public bool _forceToClose = true;
}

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

/// <summary>Templates and an offset read by an editor placement tool.</summary>
public class PrefabPlacer : SmartScript
{
    public List<string> _prefabs = new();
    public Vector3 _offset;

    public IReadOnlyList<string> Prefabs => _prefabs;
    public Vector3 Offset => _offset;
}

/// <summary>Marker for finding entities by component type.</summary>
public class Tag1 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag2 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag3 : SmartScript { }
/// <summary>Marker for finding entities by component type.</summary>
public class Tag4 : SmartScript { }
