using System.Collections;
using Kestrow.Core;

namespace Kestrow;

/// <summary>
/// Keeps the set of enemies in the scene current: rebuilt on creation, when enabled, before the first
/// frame and every frame. <see cref="Enemies"/> is a view over the latest search that skips enemies
/// destroyed since.
/// </summary>
public class UnitHasher : GameStateMachineUser
{
    private readonly List<Enemy> _found = new();
    private EnemyView? _view;

    /// <summary>The enemies of the latest <see cref="Cache"/>, without those destroyed since.</summary>
    public EnemyView Enemies { get => _view ??= new EnemyView(_found); private set => _view = value; }

    protected override void OnCreate() => Cache();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Cache();
    }

    protected override void OnStart() => Cache();
    protected override void OnUpdate() => Cache();

    public void Cache()
    {
        _found.Clear();
        World.FindAll(_found);
    }

    /// <summary>A filtered, non-copying view of the found enemies; enumerating it does not allocate.</summary>
    public sealed class EnemyView : IEnumerable<Enemy>
    {
        private readonly List<Enemy> _source;
        internal EnemyView(List<Enemy> source) { _source = source; }

        public Enumerator GetEnumerator() => new(_source);
        IEnumerator<Enemy> IEnumerable<Enemy>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<Enemy>
        {
            private readonly List<Enemy> _source;
            private int _index;
            internal Enumerator(List<Enemy> source) { _source = source; _index = -1; Current = null!; }

            public Enemy Current { get; private set; }
            object IEnumerator.Current => Current;

            public bool MoveNext()
            {
                while (++_index < _source.Count)
                {
                    var e = _source[_index];
                    if (e.IsDestroyed || e.Entity.IsDestroyed) continue;
                    Current = e;
                    return true;
                }
                return false;
            }

            public void Reset() => _index = -1;
            public void Dispose() { }
        }
    }
}
