/*
 * Collects the world's gizmos in each 3D pass and draws them as spheres or cubes with depth
 * writing off, so they leave the depth buffer unchanged.
 */
using Kestrow;
using Raylib_cs;
using Vandrel.Desktop.Drawing;

namespace Vandrel.Desktop.DevTools;

/// <summary>Draws the helper shapes the scene's gizmo drawers record, in a developer run (see <see cref="GizmoList"/>).</summary>
internal sealed class GizmoDrawer : IDrawer
{
    public int Order => 50;

    public void Draw3D(DrawContext ctx)
    {
        var list = GizmoList.Of(ctx.World);
        list.Collect(ctx.World);
        if (list.Items.Count == 0) return;
        // raylib batches geometry, so pending shapes are flushed before each depth mask change;
        // otherwise they would be drawn under the wrong setting.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var g in list.Items)
        {
            var c = new Raylib_cs.Color(g.Color.R8, g.Color.G8, g.Color.B8, g.Color.A8);
            if (g.Shape == GizmoShape.Sphere) Raylib.DrawSphereEx(g.Position, g.Size.X, 12, 16, c);
            else Raylib.DrawCubeV(g.Position, g.Size, c);
            ctx.DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
