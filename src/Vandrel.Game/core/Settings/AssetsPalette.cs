using Kestrow.Utilities;

namespace Kestrow.Tools;

/// <summary>Assets pinned in the authoring palette; not read in play.</summary>
public class AssetsPalette : SingletonData<AssetsPalette>
{
    public object[] _favourites = Array.Empty<object>();
}
