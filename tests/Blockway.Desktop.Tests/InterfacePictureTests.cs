using Blockway.Engine;
using Blockway.Raylib;
using Blockway.Raylib.Rendering;
using Blockway.Raylib.Ui;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The interface is kept in a picture and only its changed rectangle is shaded again; that picture,
/// drawn by the real backend, must match one shaded whole from the same commands.
/// </summary>
[Collection("Window")]
public class InterfacePictureTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";
    private const int Size = 320;

    [SkippableFact]
    public void A_picture_shaded_again_in_part_matches_one_shaded_whole()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var host = new HeadlessHost(_ => { });
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions { Width = Size, Height = Size, Audio = false });
        Assert.True(window.Open(out var error), error);

        // Text wider than its box and an icon whose art overhangs its rectangle: both reach past
        // what their rectangles say, so they show whether a part redraw leaves anything behind.
        UiDrawCommand[] before =
        [
            Panel(new Rect(20f, 20f, 280f, 280f), new Color(0.2f, 0.5f, 0.3f)),
            Words("A LINE FAR TOO LONG FOR ITS BOX", new Rect(60f, 60f, 80f, 30f)),
            new() { Kind = UiDrawKind.Rect, ScreenRect = new Rect(150f, 150f, 60f, 60f), Color = Color.White, Icon = UiIcon.Character },
            Words("STILL", new Rect(40f, 240f, 100f, 30f)),
        ];
        UiDrawCommand[] after =
        [
            before[0],
            Words("A LINE FAR TOO LONG FOR ITS BOX", new Rect(60f, 120f, 80f, 30f)),
            new() { Kind = UiDrawKind.Rect, ScreenRect = new Rect(140f, 150f, 60f, 60f), Color = new Color(1f, 0.8f, 0.2f), Icon = UiIcon.Character },
            before[3],
        ];

        using var kept = new UiRenderer(window.Textures, host.Engine.Log);
        var partWay = Shade(kept, before);
        var inPart = Shade(kept, after);
        Assert.NotEqual(partWay, inPart);

        using var fresh = new UiRenderer(window.Textures, host.Engine.Log);
        var whole = Shade(fresh, after);
        Assert.Equal(0, Differing(whole, inPart));
    }

    private static UiDrawCommand Panel(Rect r, Color c) =>
        new() { Kind = UiDrawKind.Rect, ScreenRect = r, Color = c, Shape = ImageShape.RoundedRectangle, CornerRadius = 16f, FillAmount = 1f };

    private static UiDrawCommand Words(string text, Rect r) =>
        new() { Kind = UiDrawKind.Text, ScreenRect = r, Color = Color.White, Text = text, FontSize = 22f, Alignment = TextAnchor.MiddleCenter };

    /// <summary>Brings the renderer's kept picture up to date with the commands and reads it back.</summary>
    private static byte[] Shade(UiRenderer ui, UiDrawCommand[] commands)
    {
        Raylib_cs.Raylib.BeginDrawing();
        var picture = ui.Prepare(commands, Size, Size);
        Assert.NotEqual(0u, picture);
        var rgba = new byte[Size * Size * 4];
        Raylib_cs.Rlgl.EnableTexture(picture);
        Assert.True(GlExtras.ReadBoundTexture(rgba));
        Raylib_cs.Rlgl.DisableTexture();
        Raylib_cs.Raylib.EndDrawing();
        return rgba;
    }

    private static int Differing(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                n++;
            }
        }

        return n;
    }
}
