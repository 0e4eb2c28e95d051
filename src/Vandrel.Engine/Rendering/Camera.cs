using System.Numerics;

namespace Vandrel.Engine;

/// <summary>What a camera clears its part of the target to before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour to <see cref="Camera.Background"/> (its alpha too) and depth.</summary>
    Background,
    /// <summary>Depth only: the camera draws over what earlier cameras left.</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera at its entity's transform, looking along its forward (+Z), drawing into the screen or
/// into <see cref="TargetTexture"/>.
/// </summary>
/// <remarks>
/// Coordinate systems, all left-handed like the world:
/// <list type="bullet">
/// <item>View space: X right, Y up, Z forward into the picture; the camera sits at the origin.
/// The transform's scale is ignored.</item>
/// <item>Clip space (<see cref="ProjectionMatrix"/>, OpenGL convention): after the divide by w,
/// x and y run from −1 (left, bottom) to +1 (right, top) and depth from −1 at <see cref="Near"/> to
/// +1 at <see cref="Far"/>; w is the view-space depth, so points in front have w &gt; 0. This is what
/// OpenGL expects with its default depth range and a less-than depth test, and no axis needs
/// flipping. Matrices use System.Numerics' row-vector order (<c>clip = v * View * Projection</c>);
/// OpenGL and raylib want the transpose. Because nothing is mirrored, triangles keep the winding
/// they have in the left-handed world, which is the reverse of a right-handed engine's.</item>
/// <item>Viewport points: (0, 0) bottom-left and (1, 1) top-right of the camera's
/// <see cref="Viewport"/> rect; z is the view-space depth in world units.</item>
/// <item>Screen points: pixels of the target (the window, or the render texture) from its top-left
/// corner, y down like the input; z is the view-space depth in world units.</item>
/// </list>
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 500f;
    public Color Background = new(0.45f, 0.62f, 0.8f);
    public CameraClear ClearMode = CameraClear.Background;
    /// <summary>Higher draws later; among the cameras that draw to the screen the highest enabled one is the main one.</summary>
    public int Depth;
    /// <summary>The part of the target this camera draws into (normalized, origin bottom-left).</summary>
    public ViewportRect Viewport = ViewportRect.Full;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    public bool Orthographic;
    /// <summary>Half the height of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;
    /// <summary>Bit i set: entities on layer i are drawn. All layers by default.</summary>
    public int CullingMask = -1;
    /// <summary>Asked for by effects whose shaders would read scene depth. The window records the wish; none of its shaders reads depth yet.</summary>
    public bool DepthTextureMode;

    /// <summary>Width in pixels of what the camera draws into: the render texture, else the screen.</summary>
    public int TargetWidth => TargetTexture?.Width ?? World.Screen.Width;
    public int TargetHeight => TargetTexture?.Height ?? World.Screen.Height;

    /// <summary>Where the camera draws, in pixels of its target from the top-left corner; the viewport rect is cut to the target.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var r = Viewport.Clamped();
            float tw = TargetWidth, th = TargetHeight;
            return new PixelRect(r.X * tw, (1f - r.Y - r.Height) * th, r.Width * tw, r.Height * th);
        }
    }

    public float PixelWidth => Viewport.Clamped().Width * TargetWidth;
    public float PixelHeight => Viewport.Clamped().Height * TargetHeight;

    /// <summary>Width over height of the camera's viewport in pixels (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            float w = PixelWidth, h = PixelHeight;
            return w > 0f && h > 0f ? w / h : 1f;
        }
    }

    /// <summary>Whether entities on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    // ------------------------------------------------------------------ matrices

    /// <summary>World → view space (see the remarks of the type).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>View → clip space, OpenGL depth convention (see the remarks of the type).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            CheckClipPlanes();
            float n = Near, f = Far, a = Aspect;
            if (Orthographic)
            {
                float hh = CheckedOrthographicSize(), hw = hh * a;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = TanHalfFieldOfView();
            return new Matrix4x4(
                1f / (t * a), 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ------------------------------------------------------------------ conversions

    /// <summary>View-space position of a world point (X right, Y up, Z depth in front of the camera).</summary>
    public Vector3 WorldToViewSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    public Vector3 ViewSpaceToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    /// <summary>
    /// Viewport point of a world point: x, y in 0..1 inside the view (origin bottom-left), z the depth
    /// in front of the camera. A point behind the camera gets a negative z and mirrored x, y: check z
    /// before using x and y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToViewSpace(world);
        float hw, hh;
        if (Orthographic) { hh = CheckedOrthographicSize(); hw = hh * Aspect; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-7f ? (v.Z < 0f ? -1e-7f : 1e-7f) : v.Z;
            hh = TanHalfFieldOfView() * z;
            hw = hh * Aspect;
        }
        return new Vector3(0.5f + 0.5f * v.X / hw, 0.5f + 0.5f * v.Y / hh, v.Z);
    }

    /// <summary>
    /// World point at viewport point (x, y) and depth z in front of the camera. A negative z gives the
    /// point that far behind the camera on the same line through the eye.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ViewportToViewDirection(viewport.X, viewport.Y, out var local, out bool ortho);
        var view = ortho ? new Vector3(local.X, local.Y, viewport.Z) : local * viewport.Z;
        return ViewSpaceToWorld(view);
    }

    /// <summary>Screen point (pixels from the target's top-left corner) of a world point; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point at a screen pixel (from the top left) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + (1f - viewport.Y) * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        float w = MathF.Max(r.Width, 1e-6f), h = MathF.Max(r.Height, 1e-6f);
        return new Vector3((screen.X - r.X) / w, 1f - (screen.Y - r.Y) / h, screen.Z);
    }

    /// <summary>
    /// The ray through a viewport point (origin bottom-left), starting on the near plane: from the eye
    /// outwards for a perspective camera, along the forward for an orthographic one.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        CheckNear();
        ViewportToViewDirection(viewport.X, viewport.Y, out var local, out bool ortho);
        var rotation = Transform.Rotation;
        if (ortho)
            return new Ray(ViewSpaceToWorld(new Vector3(local.X, local.Y, Near)), Vector3.Transform(Vector3.UnitZ, rotation));
        return new Ray(ViewSpaceToWorld(local * Near), Vector3.Transform(local, rotation));
    }

    /// <summary>The ray through a screen pixel (from the target's top-left corner); see <see cref="ViewportPointToRay"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>Where the ray through a screen pixel meets the horizontal plane at height <paramref name="groundY"/>; false when it never does.</summary>
    public bool ScreenPointToGround(Vector2 screen, float groundY, out Vector3 point)
    {
        var ray = ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (groundY - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>
    /// For a perspective camera: the view-space point at depth 1 through the viewport point. For an
    /// orthographic one: the view-space x, y of the viewport point.
    /// </summary>
    private void ViewportToViewDirection(float vx, float vy, out Vector3 local, out bool ortho)
    {
        ortho = Orthographic;
        float hh = ortho ? CheckedOrthographicSize() : TanHalfFieldOfView();
        float hw = hh * Aspect;
        local = new Vector3((2f * vx - 1f) * hw, (2f * vy - 1f) * hh, 1f);
    }

    private float TanHalfFieldOfView()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
            throw new InvalidOperationException($"Camera on '{Entity.Name}' has field of view {FieldOfView}; it must be between 0 and 180 degrees.");
        return MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
    }

    private float CheckedOrthographicSize()
    {
        if (!(OrthographicSize > 0f) || float.IsInfinity(OrthographicSize))
            throw new InvalidOperationException($"Orthographic camera on '{Entity.Name}' has size {OrthographicSize}; it must be positive.");
        return OrthographicSize;
    }

    private void CheckNear()
    {
        if (!(Near > 0f) || float.IsInfinity(Near))
            throw new InvalidOperationException($"Camera on '{Entity.Name}' has near plane {Near}; it must be positive.");
    }

    private void CheckClipPlanes()
    {
        CheckNear();
        if (!(Far > Near) || float.IsInfinity(Far))
            throw new InvalidOperationException($"Camera on '{Entity.Name}' has far plane {Far} not beyond its near plane {Near}.");
    }

    // ------------------------------------------------------------------ registry

    protected internal override void OnEnabled() => CameraRegistry.Of(World).Add(this);
    protected internal override void OnDisabled() => CameraRegistry.Of(World).Remove(this);

    /// <summary>The enabled camera with the highest depth among those drawing to the screen (the earliest created wins a tie), or null.</summary>
    public static Camera? Main(World world) => CameraRegistry.Of(world).Main;
}
