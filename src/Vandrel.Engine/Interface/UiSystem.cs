using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The interface of one world: its canvases, sprites and text measurer, the pointer events and
/// what the window draws. Added to the world by the first canvas (or <see cref="For"/>).
/// </summary>
/// <remarks>
/// Each frame, right after the input snapshot, it lays out every canvas, finds the top-most raycast
/// target under the pointer (canvases by order, then later siblings first; inactive entities,
/// disabled graphics and canvas groups that let the pointer through are skipped) and sends:
/// exit and enter as the pointer moves between elements (exits innermost first, enters outermost
/// first), pointer-down to the nearest entity at or above the hit with a down handler, drag begin and
/// drag once the press moved <see cref="DragThreshold"/> pixels, pointer-up to what received the
/// press, and a click when the release lands on the same click handler the press found. Down, click,
/// drag and enter reach no entity below a non-interactable canvas group.
/// </remarks>
public sealed partial class UiSystem : IFrameSystem
{
    private struct RaycastEntry
    {
        public Graphic Graphic;
        public UiNode Node;
        public Matrix3x2 FromScreen;
    }

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private Canvas[] _sorted = new Canvas[8];
    private UiNode[] _sortedNodes = new UiNode[8];
    private float[] _sortedDistance = new float[8];
    // The drawing order: indices into the three arrays above, which keep the canvases in enable order.
    private int[] _order = new int[8];
    private int _sortedCount;
    private int _canvasesMade;
    private RaycastEntry[] _raycast = new RaycastEntry[64];
    private int _raycastCount;
    private readonly UiDrawList _drawList = new();
    private readonly PointerEventData _event = new();
    private List<Entity> _hovered = new();
    private List<Entity> _nextHovered = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    private bool _pressActive, _dragging, _pointerOver;
    private Entity? _downEntity, _upEntity, _clickEntity, _dragEntity;

    private UiSystem(World world)
    {
        _world = world;
        Sprites = new SpriteLibrary();
        _compareListed = CompareListed;
    }

    /// <summary>The interface of <paramref name="world"/>, added on first use.</summary>
    public static UiSystem For(World world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem(world));

    /// <summary>Whether the pointer is over interface in <paramref name="world"/> (false without one).</summary>
    public static bool IsPointerOverInterface(World world) => world.GetSystem<UiSystem>()?.IsPointerOverInterface() ?? false;

    public World World => _world;
    public SpriteLibrary Sprites { get; }

    /// <summary>Metrics for text layout; the window sets its font's, headless runs keep the approximation.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value), "The interface needs a text measurer; use ApproximateTextMeasurer.Instance for none.");
    }

    /// <summary>Shows texts in the player's language; null shows them as authored.</summary>
    public ITextTranslator? Translator { get; set; }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The entity under the pointer that received the last pointer-down and is still held.</summary>
    public Entity? PressedEntity => _pressActive ? _downEntity ?? _clickEntity : null;
    public bool IsDragging => _dragging;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Draw commands and vertices set aside for each canvas made: a crowd's bar (two quads) and a number.</summary>
    internal const int CommandsPerCanvas = 2, VerticesPerCanvas = 12;

    /// <summary>
    /// A canvas was made, shown or not. The frame's lists get room for every canvas there is when it is
    /// made, in a stock's preparation rather than in play: a crowd's health bars and numbers then show
    /// for the first time, in greater numbers than ever, without growing the lists, the canvas order or
    /// the draw list.
    /// </summary>
    internal void CanvasMade()
    {
        int made = ++_canvasesMade;
        if (_canvases.Capacity < made) _canvases.Capacity = Math.Max(_canvases.Capacity * 2, made);
        if (_sorted.Length < made)
        {
            int size = Math.Max(_sorted.Length * 2, made);
            Array.Resize(ref _sorted, size);
            Array.Resize(ref _sortedNodes, size);
            Array.Resize(ref _sortedDistance, size);
            Array.Resize(ref _order, size);
        }
        _drawList.Reserve(CommandsPerCanvas * made, VerticesPerCanvas * made);
    }

    internal void CanvasGone() => _canvasesMade--;
}
