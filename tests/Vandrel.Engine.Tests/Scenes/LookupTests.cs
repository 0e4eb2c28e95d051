/*
 * Checks how component lookups walk the entity tree. Node builds named entities in a World, tagged
 * with a Marker whose Id tells the test which component came back and in what order. The tests
 * then compare lists of Ids from child, parent and world-wide lookups.
 */
namespace Vandrel.Engine.Tests.Scenes;

internal sealed class Marker : Component { public string Id = ""; }

public class LookupTests
{
    private readonly World _world = new();

    private Entity Node(string name, Transform? parent = null, bool active = true, string? marker = null)
    {
        var e = _world.CreateEntity(name, parent);
        // The marker goes on before SetActive, so an inactive node is set up in the same way as an
        // active one.
        if (marker != null) e.AddComponent<Marker>().Id = marker;
        e.SetActive(active);
        return e;
    }

    [Fact]
    public void Lookups_follow_hierarchy_order_and_skip_inactive_unless_asked()
    {
        var root = Node("root", marker: "r");
        var a = Node("a", root.Transform, marker: "a");
        Node("a1", a.Transform, marker: "a1");
        var b = Node("b", root.Transform, active: false, marker: "b");
        // b1 is active itself; only its parent b is off. Its absence from the default lists shows
        // that an inactive ancestor is enough to hide an entity.
        Node("b1", b.Transform, marker: "b1");
        Node("c", root.Transform, marker: "c");

        Assert.Equal(new[] { "r", "a", "a1", "c" }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { "r", "a", "a1", "b", "b1", "c" }, root.GetComponentsInChildren<Marker>(true).Select(m => m.Id));
        Assert.Equal(new[] { "r", "a", "a1", "c" }, _world.FindAll<Marker>().Select(m => m.Id));
        Assert.Equal("b", b.GetComponent<Marker>()!.Id); // on the entity itself: active or not
        Assert.Equal("a1", a.Transform.GetChild(0).Entity.GetComponentInParent<Marker>()!.Id);
        var b1 = b.Transform.GetChild(0).Entity;
        Assert.Equal("r", b1.GetComponentInParent<Marker>()!.Id); // inactive b1 and b skipped
        Assert.Equal("b1", b1.GetComponentInParent<Marker>(true)!.Id);
    }

    [Fact]
    public void Destroyed_components_are_not_found()
    {
        var e = Node("e", marker: "x");
        _world.Destroy(e.GetComponent<Marker>());
        // The step between Destroy and the checks matters: the test promises absence after a step,
        // not straight after the call.
        _world.Step(0f);
        Assert.Null(e.GetComponent<Marker>());
        Assert.Empty(_world.FindAll<Marker>());
    }
}
