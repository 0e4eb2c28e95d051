/*
 * Checks the rules a physics world keeps for its 32 layers: names map to indices and back, masks
 * hold one bit per layer, and the matrix of layers that ignore each other reads the same from both
 * sides. Each test starts from a fresh world made by PhysicsFixture, so names and ignored pairs
 * set in one test do not reach the next.
 */
namespace Vandrel.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void Default_names_and_assigned_names_map_both_ways()
    {
        var w = PhysicsFixture.NewWorld();
        var layers = w.Physics.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(2, layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, layers.NameToLayer("Enemy"));
        Assert.Equal("", layers.LayerToName(7));

        layers.SetName(7, "Enemy");
        layers.SetName(31, "XP");
        Assert.Equal(7, layers.NameToLayer("Enemy"));
        Assert.Equal("XP", layers.LayerToName(31));
        // Layer 31 is the sign bit of the int, so this mask is negative; it is still a usable mask
        // and is compared bit for bit.
        Assert.Equal((1 << 7) | (1 << 31), layers.GetMask("Enemy", "XP"));
        Assert.Equal((1 << 7) | 1, layers.GetMask("Default", "Enemy"));

        // An empty name takes the name off the layer, after which the lookup answers -1 as for a
        // name that was not given.
        layers.SetName(7, "");
        Assert.Equal(-1, layers.NameToLayer("Enemy"));
    }

    [Fact]
    public void Naming_mistakes_are_refused_with_a_clear_message()
    {
        var layers = PhysicsFixture.NewWorld().Physics.Layers;
        layers.SetName(8, "Enemy");
        var dup = Assert.Throws<ArgumentException>(() => layers.SetName(9, "Enemy"));
        Assert.Contains("already used by layer 8", dup.Message);
        var unknown = Assert.Throws<ArgumentException>(() => layers.GetMask("Enemy", "Enmy"));
        Assert.Contains("\"Enmy\"", unknown.Message);
        Assert.Contains("8 \"Enemy\"", unknown.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.LayerToName(-1));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_starts_all_on()
    {
        var p = PhysicsFixture.NewWorld().Physics;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.False(p.GetIgnoreLayerCollision(a, b));
        p.IgnoreLayerCollision(3, 30);
        Assert.True(p.GetIgnoreLayerCollision(30, 3));
        // Ignoring the pair clears one bit in each layer's own mask: bit 30 for layer 3 and bit 3
        // for layer 30. The other 31 bits stay set.
        Assert.Equal(~(1 << 30), p.GetCollisionMask(3));
        Assert.Equal(~(1 << 3), p.GetCollisionMask(30));
        p.IgnoreLayerCollision(30, 3, false);
        Assert.False(p.GetIgnoreLayerCollision(3, 30));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.IgnoreLayerCollision(0, 32));
    }

    [Fact]
    public void LayerMask_converts_and_tests_layers()
    {
        LayerMask m = (1 << 4) | (1 << 9);
        Assert.True(m.Contains(4));
        Assert.False(m.Contains(5));
        Assert.False(m.Contains(40));
        int back = m.With(5).Without(4);
        Assert.Equal((1 << 5) | (1 << 9), back);
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(PhysicsLayers.IgnoreRaycast));
    }
}
