using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// A pile the gatherer workers take units from. It is full again whenever it is enabled, shrinks with
/// each unit taken and switches its entity off when the last one goes, which also takes it out of
/// the workers' searches.
/// </summary>
public class GatherableResource : Component
{
    /// <summary>Units in a full pile.</summary>
    public int _totalAvailable = 20;

    /// <summary>Units left; the workers read it directly.</summary>
    public int _available;

    public bool IsDepleted => _available <= 0;

    protected override void OnEnabled() => _available = _totalAvailable;

    /// <summary>Takes one unit; false, changing nothing, when the pile is empty.</summary>
    public bool Take()
    {
        if (_available <= 0) return false;
        _available--;
        UpdateSize();
        return true;
    }

    /// <summary>Sets the units left without resizing, so a pile dropped with a load keeps its look until it is first taken from.</summary>
    public void SetAvailable(int amount) => _available = amount;

    private void UpdateSize()
    {
        float r = (float)_available / _totalAvailable;
        if (r > 0f && r < 1f) Transform.LocalScale = new Vector3(r);
        else if (r <= 0f) Entity.SetActive(false);
    }
}
