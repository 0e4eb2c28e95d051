using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

/// <summary>A world with a 1080×1920 screen (one pixel per canvas unit) and one overlay canvas.</summary>
internal sealed class UiFixture
{
    public readonly World World;
    public readonly Canvas Canvas;
    public readonly List<string> Events = new();

    public UiFixture(int width = 1080, int height = 1920)
    {
        World = new World(new WorldOptions { RethrowExceptions = true });
        World.Screen.SetSize(width, height);
        Canvas = Ui.CreateCanvas(World);
    }

    public UiSystem Ui_ => UiSystem.For(World);

    /// <summary>Runs one frame with the pointer at <paramref name="p"/>, held or not.</summary>
    public void Pointer(Vector2 p, bool down)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(p, down);
        World.Step(1f / 60f);
    }

    public void Click(Vector2 p)
    {
        Pointer(p, false);
        Pointer(p, true);
        Pointer(p, false);
    }

    /// <summary>An image of 200×200 at a canvas position (pivot centre), with an event recorder.</summary>
    public Image Box(string name, Transform? parent, Vector2 position, Vector2? size = null)
    {
        var image = Ui.CreateImage(name, parent ?? Canvas.Transform, size ?? new Vector2(200, 200), anchoredPosition: position, anchor: Vector2.Zero);
        image.Entity.AddComponent<Recorder>().Events = Events;
        return image;
    }

    /// <summary>Screen point of a canvas point on this 1:1 screen.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreenPoint(canvasPoint);
}

/// <summary>Writes "Name:event" for every pointer event its entity receives.</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => Events.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => Events.Add(Name + ":click");
    public void OnPointerEnter(PointerEventData e) => Events.Add(Name + ":enter");
    public void OnPointerExit(PointerEventData e) => Events.Add(Name + ":exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add(Name + ":begindrag");
    public void OnDrag(PointerEventData e) => Events.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData e) => Events.Add(Name + ":enddrag");
}

/// <summary>Only clicks, for bubbling checks.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public List<string> Events = new();
    public void OnPointerClick(PointerEventData e) => Events.Add(Name + ":click");
}
