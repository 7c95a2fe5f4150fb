/*
 * Measures interface work directly on the UI system, without running whole frames. Setup builds a
 * canvas of 8 rows with 4 labelled buttons each, runs one frame and places the pointer.
 * SteadyFrame then repeats pointer processing and drawing with nothing changed, while
 * FrameAfterResize changes the screen size before each draw list. Both fill the same command list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// A menu-sized interface: pointer processing and the draw list on steady frames, which should not
/// allocate, and a frame after a window resize, which lays everything out again.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly List<UiDrawCommand> _commands = new();
    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;
    private bool _wide;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(e => e.Scenes.Register("Menu", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            for (var row = 0; row < 8; row++)
            {
                var panel = new GameObject("Row" + row, canvas.Transform).AddComponent<Image>();
                var rt = panel.RectTransform;
                // Each row takes a ninth of the height, from the top down: row 0 spans 8/9 to 1
                // and row 7 spans 1/9 to 2/9, leaving the lowest ninth empty.
                rt.SetAnchors(new Vector2(0f, 1f - (row + 1) / 9f), new Vector2(1f, 1f - row / 9f));
                rt.SizeDelta = new Vector2(-40f, -10f);
                for (var col = 0; col < 4; col++)
                {
                    var button = new GameObject("Button" + col, panel.Transform).AddComponent<Image>();
                    button.Shape = ImageShape.RoundedRectangle;
                    button.CornerRadius = 20f;
                    // Centres the four buttons in equal quarters of the row, at 0.125, 0.375,
                    // 0.625 and 0.875 of its width.
                    button.RectTransform.Place(new Vector2(0.125f + col * 0.25f, 0.5f), Vector2.Zero, new Vector2(200f, 150f));
                    button.GameObject.AddComponent<Button>();
                    var label = new GameObject("Label", button.Transform).AddComponent<Text>();
                    label.Value = "Level";
                    label.RectTransform.Stretch();
                }
            }
        }));
        _engine = _host.Engine;
        _host.Boot("Menu");
        _host.Frame();
        _engine.Input.PointerMoved(new Vector2(300f, 900f));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SteadyFrame()
    {
        _engine.Ui.ProcessPointer();
        _engine.Ui.BuildDrawList(_commands);
        return _commands.Count;
    }

    [Benchmark]
    public int FrameAfterResize()
    {
        // Flipping on each call makes every size differ from the one before, 1920 by 1080 and then
        // 720 by 1280; a repeated size would not be a resize.
        _wide = !_wide;
        _engine.SetScreenSize(_wide ? 1920 : 720, _wide ? 1080 : 1280);
        _engine.Ui.BuildDrawList(_commands);
        return _commands.Count;
    }
}
