using Vandrel.Engine;

/// <summary>
/// Marks the button that Enter, Space or the gamepad's A presses while its window shows. When several
/// are showing, the highest <see cref="priority"/> that the pointer could reach wins; one press, one button.
/// </summary>
public class DefaultButton : Component
{
    public int priority;
    /// <summary>False while the button shows but has nothing more to do (a reward already claimed); null is always.</summary>
    public Func<bool>? isAvailable;

    private static readonly List<DefaultButton> Candidates = new();

    protected override void OnEnabled() => Registry(World).Add(this);
    protected override void OnDisabled() => Registry(World).Remove(this);

    /// <summary>The enabled default buttons of a world (a handful: one per window).</summary>
    private sealed class EnabledButtons : List<DefaultButton>
    {
        public int CheckedFrame = -1;
    }

    /// <summary>The first enabled default button of the frame looks at the keys for all of them.</summary>
    protected override void OnUpdate()
    {
        var registry = Registry(World);
        if (registry.CheckedFrame == World.Time.FrameCount) return;
        registry.CheckedFrame = World.Time.FrameCount;
        PressIfConfirmed(World);
    }

    private static EnabledButtons Registry(World world) => world.GetOrAddService(static _ => new EnabledButtons());

    /// <summary>Presses the default button of what shows when a confirm key went down this frame; true when one acted.</summary>
    public static bool PressIfConfirmed(World world)
    {
        var input = world.Input;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.Space) && !input.GetKeyDown(Key.GamepadA)) return false;
        var set = world.GetService<EnabledButtons>();
        if (set == null || set.Count == 0) return false;
        Candidates.Clear();
        for (int i = 0; i < set.Count; i++) if (set[i].IsActiveAndEnabled && (set[i].isAvailable?.Invoke() ?? true)) Candidates.Add(set[i]);
        Candidates.Sort(static (a, b) => b.priority.CompareTo(a.priority));
        var ui = UiSystem.For(world);
        foreach (var c in Candidates)
            if (ui.Click(c.Entity)) { Candidates.Clear(); return true; }
        Candidates.Clear();
        return false;
    }
}
