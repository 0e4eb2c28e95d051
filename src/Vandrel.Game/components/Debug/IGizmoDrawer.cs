namespace Kestrow;

/// <summary>Something that draws helper shapes through <see cref="KGizmos"/> when the window shows gizmos.</summary>
public interface IGizmoDrawer
{
    void DrawGizmos();
}
