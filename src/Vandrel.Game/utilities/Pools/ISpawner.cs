using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>Something that hands out an entity on request.</summary>
public interface ISpawner
{
    Entity Spawn();
}
