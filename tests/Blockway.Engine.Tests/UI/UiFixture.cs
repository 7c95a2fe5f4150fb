using System.Numerics;

namespace Blockway.Engine.Tests.UI;

/// <summary>
/// A running engine with one screen-space canvas. By default the reference resolution equals the
/// screen, so one reference unit is one pixel and rects can be written as top-left pixel boxes.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    private UiFixture(int width, int height, Vector2? reference, bool rethrow, Action<UiFixture> build, bool unwatched = false)
    {
        Host = new HeadlessHost(rethrow: rethrow, unwatched: unwatched, register: e => e.Scenes.Register("UI", _ =>
        {
            var root = new GameObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
            Canvas.ReferenceResolution = reference ?? new Vector2(width, height);
            build(this);
        }));
        Host.Engine.SetScreenSize(width, height);
        Host.Boot("UI");
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public UiSystem Ui => Host.Engine.Ui;

    public int Height => Host.Engine.ScreenHeight;

    public static UiFixture Create(Action<UiFixture> build, int width = 720, int height = 1280, Vector2? reference = null, bool rethrow = true,
        bool unwatched = false) =>
        new(width, height, reference, rethrow, build, unwatched);

    /// <summary>An element anchored top-left whose rect is (x, y, w, h) in reference units from the parent's top-left corner.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Panel(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    /// <summary>A top-left pixel point as the pointer reports it (y up).</summary>
    public Vector2 At(float x, float y) => new(x, Height - y);

    public List<UiDrawCommand> DrawList()
    {
        var list = new List<UiDrawCommand>();
        Ui.BuildDrawList(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every pointer event it receives as "name:Event" with the positions it saw.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Calls { get; set; } = new();

    public List<(string Event, Vector2 Press, Vector2 Position)> Positions { get; } = new();

    public void OnPointerDown(PointerEventData e) => Record("Down", e);

    public void OnPointerUp(PointerEventData e) => Record("Up", e);

    public void OnPointerClick(PointerEventData e) => Record("Click", e);

    public void OnBeginDrag(PointerEventData e) => Record("BeginDrag", e);

    public void OnDrag(PointerEventData e) => Record("Drag", e);

    public void OnEndDrag(PointerEventData e) => Record("EndDrag", e);

    public void OnPointerEnter(PointerEventData e) => Record("Enter", e);

    public void OnPointerExit(PointerEventData e) => Record("Exit", e);

    private void Record(string what, PointerEventData e)
    {
        Calls.Add(Name + ":" + what);
        Positions.Add((what, e.PressPosition, e.Position));
    }
}
