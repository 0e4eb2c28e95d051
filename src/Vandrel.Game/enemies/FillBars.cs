using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>A fillable interface image whose fill follows <see cref="Calculate"/> every frame.</summary>
public abstract class FillBarBase : SmartScript
{
    public Image? _image;

    protected override void OnUpdate()
    {
        if (_image == null) return;
        float value = Calculate();
        _image.FillAmount = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The fill fraction, 0 to 1.</summary>
    public abstract float Calculate();
}

/// <summary>Fills towards the next in-level level-up (empty at the last level).</summary>
public class LevelXPBar : FillBarBase
{
    public override float Calculate() => CommonGameplayFacade._gameProgress?.GetValueForLevelUP() ?? 0f;
}

/// <summary>Fills towards the level's XP target.</summary>
public class PlayerTimeFinishBar : FillBarBase
{
    public override float Calculate()
    {
        var progress = CommonGameplayFacade._gameProgress;
        return progress == null ? 0f : progress.totalXP / progress.needToFinish;
    }
}

/// <summary>
/// Fills by the player's way along z to the scene's <see cref="Finish"/>: empty where the player stood
/// before the first frame, full at the finish line (and beyond).
/// </summary>
public class PlayerToFinishFillBar : FillBarBase
{
    public Player? _player;
    public Finish? _finish;
    private float _startZ;

    protected override void OnStart()
    {
        _player ??= World.FindFirst<Player>();
        _finish ??= World.FindFirst<Finish>();
        if (_player.IsAlive()) _startZ = _player!.Transform.Position.Z;
    }

    public override float Calculate()
    {
        if (!_player.IsAlive() || !_finish.IsAlive()) return 0f;
        return MathUtil.InverseLerp(_startZ, _finish!.Transform.Position.Z, _player!.Transform.Position.Z);
    }
}
