using Vandrel.Engine;

namespace Kestrow.Utilities;

public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<SquadComponent> SquadSlot = new();
    private static readonly ServiceSlot<FormationComponent> FormationSlot = new();

    /// <summary>The level's squad; it registers itself on creation.</summary>
    public static SquadComponent? _squad
    {
        get => SquadSlot.Get(static () => World.Current.FindFirst<SquadComponent>());
        set => SquadSlot.Set(value);
    }

    /// <summary>The squad's formation: its entity is the centre of the ring that enemies chase.</summary>
    public static FormationComponent? _formation
    {
        get => FormationSlot.Get(static () => World.Current.FindFirst<FormationComponent>());
        set => FormationSlot.Set(value);
    }
}
