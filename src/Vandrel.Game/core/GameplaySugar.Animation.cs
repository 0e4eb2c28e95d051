using Kestrow.Animations;

using Vandrel.Engine;

namespace Kestrow.Utilities;

public static partial class GameplaySugar
{
    /// <summary>Plays each animation in order; a missing list or missing element is skipped.</summary>
    public static void PlayAll(this IReadOnlyList<KAnimation?>? animations)
    {
        if (animations == null) return;
        for (int i = 0; i < animations.Count; i++)
        {
            var a = animations[i];
            if (a.IsAlive()) a!.Play();
        }
    }
}
