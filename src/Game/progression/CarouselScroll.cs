using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Progression;

/// <summary>
/// The garage's drag area: while the pointer drags it, the carousel's container follows the pointer along x (a
/// slot under the finger stays under it), and the carousel is told the drag's begin, moves and end.
/// </summary>
public class CarouselScroll : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private TransitionTransports _carousel = null!;
    private Camera _camera = null!;

    /// <summary>The carousel dragged, and the camera that shows it.</summary>
    public void Bind(TransitionTransports carousel, Camera camera)
    {
        _carousel = carousel;
        _camera = camera;
    }

    internal Camera Camera => _camera;

    protected override void Awake()
    {
        Binding.Require(_carousel, this);
        Binding.Require(_camera, this);
    }

    public void OnBeginDrag(PointerEventData eventData) => _carousel.OnBeginDrag();

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var container = _carousel.Transform;
        var perPixel = UnitsPerPixel(container);
        if (perPixel != 0f) container.LocalPosition += new Vector3(eventData.Delta.X * perPixel, 0f, 0f);
        _carousel.OnDrag();
    }

    public void OnEndDrag(PointerEventData eventData) => _carousel.OnEndDrag();

    /// <summary>How far the container moves along its local x for one pixel of pointer movement across the screen.</summary>
    private float UnitsPerPixel(Transform container)
    {
        var origin = container.Parent is { } parent ? parent.Position : Vector3.Zero;
        var axis = container.Parent is { } p ? Vector3.Transform(Vector3.UnitX, p.Rotation) : Vector3.UnitX;
        var pixels = _camera.WorldToScreenPoint(origin + axis).X - _camera.WorldToScreenPoint(origin).X;
        return MathF.Abs(pixels) < 1e-3f ? 0f : 1f / pixels;
    }
}

/// <summary>Writes the name of the centred transport.</summary>
public class TransportTitle : Behaviour
{
    private TransitionTransports _carousel = null!;
    private Text _text = null!;

    /// <summary>The carousel followed, and the label that shows the name.</summary>
    public void Bind(TransitionTransports carousel, Text text)
    {
        _carousel = carousel;
        _text = text;
    }

    protected override void Awake()
    {
        Binding.Require(_carousel, this);
        Binding.Require(_text, this);
    }

    protected override void OnEnable() => _carousel.TransportChanged += Show;

    protected override void OnDisable() => _carousel.TransportChanged -= Show;

    private void Show(Skin skin) => _text.Value = ScreenTexts.TransportName(skin.TransportType);
}
