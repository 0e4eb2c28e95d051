/*
 * Looks up the Player once, at start, and gives its transform to the base hook as Target; without
 * one, it only warns.
 */
using Kestrow.Common;

namespace Kestrow;

/// <summary>A hook that follows the scene's <see cref="Player"/>.</summary>
public class PlayerHook : TransformHook
{
    protected override void OnStart()
    {
        base.OnStart();
        var player = World.FindFirst<Player>();
        if (player == null)
        {
            World.Log.Warning($"PlayerHook on '{Entity.Name}' found no Player in the scene to follow.");
            return;
        }
        Target = player.Transform;
    }
}
