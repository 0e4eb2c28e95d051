using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Named slots for running tweens and routines: running a new one under an id stops the old one.</summary>
public class RoutineResolver : SmartScript
{
    private readonly Dictionary<string, ITweenHandle> _tweens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Routine> _routines = new(StringComparer.Ordinal);

    /// <summary>Kills (without completing) the tween stored under <paramref name="id"/>, then stores and plays <paramref name="tween"/>.</summary>
    public void Run(ITweenHandle tween, string id)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (_tweens.TryGetValue(id, out var old))
        {
            old.Pause();
            old.Kill(false);
        }
        _tweens[id] = tween;
        tween.Play();
    }

    /// <summary>Stops the routine stored under <paramref name="id"/> and stores <paramref name="routine"/> there.</summary>
    public void Run(Routine routine, string id)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_routines.TryGetValue(id, out var old)) old.Stop();
        _routines[id] = routine;
    }

    public ITweenHandle? GetTween(string id) => _tweens.TryGetValue(id, out var t) ? t : null;
    public Routine? GetRoutine(string id) => _routines.TryGetValue(id, out var r) ? r : null;
    public bool IsTweenPlaying(string id) => _tweens.TryGetValue(id, out var t) && t.IsPlaying;

    /// <summary>Pauses and kills the stored tween; the entry stays.</summary>
    public void StopTween(string id)
    {
        if (!_tweens.TryGetValue(id, out var t)) return;
        t.Pause();
        t.Kill(false);
    }

    /// <summary>Stops the stored routine; the entry stays.</summary>
    public void StopRoutine(string id)
    {
        if (_routines.TryGetValue(id, out var r)) r.Stop();
    }
}
