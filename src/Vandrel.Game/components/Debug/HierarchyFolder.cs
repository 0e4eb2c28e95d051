using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Groups entities in an editor's hierarchy; nothing happens while the game runs.</summary>
public class HierarchyFolder : SmartScript
{
    public bool _forceToClose = true;
}
