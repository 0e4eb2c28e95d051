using System.Numerics;

namespace Vandrel.Game.Tests.Squad;

/// <summary>The overhead canvas of a character.</summary>
public class CharacterCanvasTests
{
    [Fact]
    public void A_member_canvas_faces_the_way_the_camera_looks_however_the_member_turns()
    {
        using var f = GameFixture.Create();
        var cam = f.Entity("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = MathUtil.FromEuler(70f, 0f, 0f);
        var member = f.World.Instantiate(nameof(PistolMember), Vector3.Zero, Quaternion.Identity);
        var canvas = member.GetComponentInChildren<CharacterCanvas>()!;
        member.Transform.Rotation = MathUtil.FromEuler(0f, 135f, 0f);
        f.World.Step(1f / 60f);

        var forward = Vector3.Transform(Vector3.UnitZ, canvas.Transform.Rotation);
        var camForward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        Assert.True(Vector3.Distance(forward, camForward) < 1e-3f, $"canvas looks {forward}, camera {camForward}");
        Assert.NotNull(canvas.HealthBar);
    }
}
