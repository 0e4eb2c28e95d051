/*
 * Moves an entity to wherever the pointer's ray meets a surface in the layer mask. OnClickDown
 * starts the drag, OnUpdate repositions the entity while the pointer stays held, and OnClickUp
 * ends it. IsDragging links the three and makes repeated starts or ends do nothing.
 */
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Drags its entity over the surfaces of <see cref="_surface"/> under the pointer while the button is held.</summary>
public class DragByMouseOnSurface : SmartScript
{
    public int _surface;
    public Vector3 _offset;
    public Vector3 _originalRotation;
    public bool canDrag = true;
    private Rigidbody? _rb;
    private int _defaultLayer;

    public bool IsDragging { get; private set; }

    protected override void OnCreate() => _rb = Entity.GetComponent<Rigidbody>();

    /// <summary>
    /// Kept as a one-bit mask, not an index: layer 3 gives 8.
    /// </summary>
    protected override void OnStart() => _defaultLayer = 1 << Entity.Layer;

    /// <summary>Bound to the entity's click-down event.</summary>
    public void OnClickDown()
    {
        if (!canDrag || IsDragging) return;
        IsDragging = true;
        if (_rb != null) _rb.Constraints |= RigidbodyConstraints.FreezeRotation;
        Transform.EulerAngles = _originalRotation;
    }

    public void OnClickUp()
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (_rb != null) _rb.Constraints = RigidbodyConstraints.None;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        // Ends the drag wherever the pointer is released, before the move below, so the release
        // frame moves nothing.
        if (input.PointerReleased || !input.PointerHeld) OnClickUp();
        // Clearing canDrag mid-drag pauses the movement but leaves IsDragging set.
        if (!input.PointerHeld || !IsDragging || !canDrag) return;
        var camera = CommonGameplayFacade.MainCameraOrScreenCamera;
        if (camera == null) return;
        var ray = CameraRays.ScreenPointToRay(camera, input.PointerPosition, World.Screen);
        // A miss leaves the entity where it was.
        if (World.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 999f, _surface))
            Transform.Position = hit.Point + _offset;
    }

    internal int DefaultLayerMask => _defaultLayer;
}
