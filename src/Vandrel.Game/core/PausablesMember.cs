using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Core;

/// <summary>Registers its entity's pausable behaviour with the scene's <see cref="PausablesHub"/> on creation.</summary>
public class PausablesMember : Component
{
    protected override void OnCreate() => LazySugar.FindLazy<PausablesHub>()?.AddPausable(this);
}
