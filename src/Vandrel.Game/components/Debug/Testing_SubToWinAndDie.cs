using System.Numerics;
using Kestrow.Core;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>A test aid that shows a win reached it: it names itself in the log and rises 5 units over a second.</summary>
public class Testing_SubToWinAndDie : GameStateMachineUser
{
    public override void OnGameWin()
    {
        World.Log.Info($"{nameof(Testing_SubToWinAndDie)}: {Entity.Name}");
        Transform.TweenMove(new Vector3(0f, 5f, 0f), 1f).SetRelative(true);
    }
}
