using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Lets the camp's own wood piles grow back: a pile that ran empty comes back full, at its first
/// size, after <see cref="_regrowDelay"/> seconds. Piles dropped by fleeing workers are not listed and
/// stay gone.
/// </summary>
public class PileRegrowth : Component
{
    public float _regrowDelay = 15f;
    public readonly List<GatherableResource> _piles = new();

    private readonly Dictionary<GatherableResource, (float EmptySince, Vector3 Scale)> _state = new();

    protected override void OnStart()
    {
        for (int i = 0; i < _piles.Count; i++)
            if (_piles[i] != null) _state[_piles[i]] = (-1f, _piles[i].Transform.LocalScale);
    }

    protected override void OnUpdate()
    {
        float now = World.Time.Time;
        for (int i = 0; i < _piles.Count; i++)
        {
            var pile = _piles[i];
            if (!pile.IsAlive() || !_state.TryGetValue(pile, out var s)) continue;
            if (pile.Entity.ActiveSelf)
            {
                if (s.EmptySince >= 0f) _state[pile] = (-1f, s.Scale);
                continue;
            }
            if (s.EmptySince < 0f) { _state[pile] = (now, s.Scale); continue; }
            if (now - s.EmptySince < _regrowDelay) continue;
            pile.Transform.LocalScale = s.Scale;
            // Enabling fills the pile again.
            pile.Entity.SetActive(true);
            _state[pile] = (-1f, s.Scale);
        }
    }
}
