using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The endless floor: every <see cref="checkFrames"/> frames the tile jumps to the grid cell the squad's
/// formation stands in, rounding towards zero on each axis, so a tile a few cells wide always lies under it.
/// </summary>
public class SurfaceGenerator : SmartScript
{
    public Vector3 Grid = new(40f, 0f, 40f);
    public int checkFrames = 4;
    private FormationComponent? _formation;

    protected override void OnUpdate()
    {
        if (World.Time.FrameCount % Math.Max(1, checkFrames) != 0) return;
        if (!_formation.IsAlive()) _formation = CommonGameplayFacade._squad?._formation ?? World.FindFirst<FormationComponent>();
        if (_formation == null) return;
        Transform.Position = SnapCalculate(_formation.Transform.Position);
    }

    /// <summary>The cell corner of <paramref name="position"/> on the floor (y = 0); an axis without a positive cell size is not snapped.</summary>
    public Vector3 SnapCalculate(Vector3 position) =>
        new(Snap(position.X, Grid.X), 0f, Snap(position.Z, Grid.Z));

    // A zero cell would turn the remainder into NaN and lose the floor.
    private static float Snap(float value, float cell) => cell > 0f ? value - value % cell : value;
}
