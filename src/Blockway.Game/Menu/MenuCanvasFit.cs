using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Keeps the whole reference layout of a canvas on screen at any window shape: a window wider
/// than the reference matches its height, a narrower one its width.
/// </summary>
public sealed class MenuCanvasFit : Component
{
    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Update();
    }

    protected override void Update()
    {
        if (_canvas is null || Screen.Height <= 0)
        {
            return;
        }

        var reference = _canvas.ReferenceResolution;
        var wider = Screen.Width / (float)Screen.Height >= reference.X / reference.Y;
        var match = wider ? 1f : 0f;
        if (_canvas.MatchWidthOrHeight != match)
        {
            _canvas.MatchWidthOrHeight = match;
        }
    }
}
