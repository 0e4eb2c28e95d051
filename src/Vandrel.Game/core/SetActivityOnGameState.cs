using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Switches authored entities on (or off) when the level runs, is won, lost or finished.</summary>
public class SetActivityOnGameState : GameStateMachineUser
{
    public bool _toggleToActive = true;
    /// <summary>Real-time seconds before the switch (a window's own open delay wins).</summary>
    public float _delay;
    public List<Entity?>? _onRunning;
    public List<Entity?>? _onWin;
    public List<Entity?>? _onLose;
    public List<Entity?>? _onGameFinish;

    public override void OnGameRun() => Show(_onRunning);
    public override void OnGameWin() => Show(_onWin);
    public override void OnGameLose() => Show(_onLose);
    public override void OnGameFinish() => Show(_onGameFinish);

    private void Show(List<Entity?>? list)
    {
        if (list == null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null) continue;
            float delay = e.GetComponent<IWindowOpenDelay>() is { } window ? window.OpenDelay : _delay;
            // Even a zero delay goes through the delayed call, so nothing changes inside the notification.
            if (_toggleToActive) e.On(delay, canBeNull: true);
            else e.Off(delay, canBeNull: true);
        }
    }
}
