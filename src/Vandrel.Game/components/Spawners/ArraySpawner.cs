using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Settings of an editor tool that lays templates out in a row; nothing happens while the game runs.</summary>
public class ArraySpawner : SmartScript
{
    public int _count;
    public Vector3 _step;
    public List<string> _prefabs = new();
    public bool _shuffle = true;
    public bool _rebuildOnStart;
    public Transform? _folder;
    public bool _fromMiddle;
    public bool _autoCountMode;
    public bool _showGizmo = true;
    public bool _replayOnRebuild;
}
