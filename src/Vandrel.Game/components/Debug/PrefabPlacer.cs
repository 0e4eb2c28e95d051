using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Templates and an offset read by an editor placement tool.</summary>
public class PrefabPlacer : SmartScript
{
    public List<string> _prefabs = new();
    public Vector3 _offset;

    public IReadOnlyList<string> Prefabs => _prefabs;
    public Vector3 Offset => _offset;
}
