/*
 * Checks that a character's overhead canvas is turned to the camera while it is visible and left
 * alone while it is hidden. MemberUnderCamera builds the camera and a pistol member; each test
 * turns the member, steps the world and compares forward vectors, which are +Z rotated by the
 * camera's and the canvas's rotation. The canvas follows in its after-frame call, so a check is
 * valid only after a Step.
 */
using System.Numerics;

namespace Vandrel.Game.Tests.Squad;

/// <summary>The overhead canvas of a character.</summary>
public class CharacterCanvasTests
{
    /// <summary>A camera looking steeply down and a pistol member at the origin, with its overhead canvas.</summary>
    private static (Entity Camera, Entity Member, CharacterCanvas Canvas) MemberUnderCamera(GameFixture f)
    {
        var cam = f.Entity("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = MathUtil.FromEuler(70f, 0f, 0f);
        var member = f.World.Instantiate(nameof(PistolMember), Vector3.Zero, Quaternion.Identity);
        return (cam, member, member.GetComponentInChildren<CharacterCanvas>()!);
    }

    [Fact]
    public void A_member_canvas_faces_the_way_the_camera_looks_however_the_member_turns()
    {
        using var f = GameFixture.Create();
        var (cam, member, canvas) = MemberUnderCamera(f);
        member.Transform.Rotation = MathUtil.FromEuler(0f, 135f, 0f);
        f.World.Step(1f / 60f);
        var camForward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        // A local function, so each call reads the canvas's current rotation rather than one taken
        // earlier.
        Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, canvas.Transform.Rotation);

        // Hidden (its bar faded out), it waits; the frame it shows, it faces the camera.
        Assert.NotNull(canvas.HealthBar);
        Assert.False(canvas.Entity.GetComponent<Canvas>()!.Enabled);
        var hidden = Forward();
        // A survived hit shows the health bar, which switches the canvas on; the next step must
        // already turn it.
        member.GetComponent<Kestrow.Gameplay.Health>()!.ApplyDamage(null, 1f);
        f.World.Step(1f / 60f);
        Assert.True(Vector3.Distance(Forward(), camForward) < 1e-3f, $"canvas looks {Forward()}, camera {camForward}");
        // Taken before the hit, this direction shows that the earlier step left the hidden canvas
        // alone, so the turn came with the showing.
        Assert.True(Vector3.Distance(hidden, camForward) > 0.1f, "the hidden canvas had not turned");

        member.Transform.Rotation = MathUtil.FromEuler(0f, -60f, 0f);
        f.World.Step(1f / 60f);
        Assert.True(Vector3.Distance(Forward(), camForward) < 1e-3f, $"canvas looks {Forward()}, camera {camForward}");
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("canvas switched on")]
    [InlineData("switched on while its entity was off")]
    public void A_hidden_canvas_sleeps_and_faces_the_camera_again_the_frame_it_shows(string how)
    {
        using var f = GameFixture.Create();
        var (cam, member, canvas) = MemberUnderCamera(f);
        var ui = canvas.Entity.GetComponent<Canvas>()!;
        member.Transform.Rotation = MathUtil.FromEuler(0f, 135f, 0f);
        f.World.Step(1f / 60f);
        Assert.True(canvas.LateUpdateAsleep, "a hidden canvas keeps its after-frame call awake");

        switch (how)
        {
            case "hit": member.GetComponent<Kestrow.Gameplay.Health>()!.ApplyDamage(null, 1f); break;
            case "canvas switched on": ui.Enabled = true; break;
            // Here the canvas is enabled while its entity is inactive, so the wake-up has to come
            // from the entity being switched on, not from Enabled alone.
            default:
                canvas.Entity.SetActive(false);
                ui.Enabled = true;
                f.World.Step(1f / 60f);
                canvas.Entity.SetActive(true);
                break;
        }
        f.World.Step(1f / 60f);
        var camForward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, canvas.Transform.Rotation);
        Assert.False(canvas.LateUpdateAsleep);
        Assert.True(Vector3.Distance(forward, camForward) < 1e-3f, $"canvas looks {forward}, camera {camForward}");
    }
}
