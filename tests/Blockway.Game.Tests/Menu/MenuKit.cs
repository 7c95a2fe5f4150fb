using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests.Menu;

/// <summary>The game from its start-up scene to the main menu, and the menu's objects by name.</summary>
internal static class MenuKit
{
    public static HeadlessHost StartMenu(string? dataDirectory = null, Action<GameEngine>? configure = null, Action<GameEngine>? beforeBoot = null,
        GameLaunchOptions? launch = null)
    {
        var host = GameHost.Create(launch, dataDirectory: dataDirectory, configure: configure);
        beforeBoot?.Invoke(host.Engine);
        host.Boot(SceneNames.Startup);
        if (!host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 20))
        {
            throw new InvalidOperationException("The main menu did not load.");
        }

        // The selector's first frame, and its delayed lock update.
        host.Frames(3);
        return host;
    }

    /// <summary>An object of the active scene by name, shown or not.</summary>
    public static GameObject Find(string name)
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            var found = Search(root.Transform, name);
            if (found is not null)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No object named '{name}' in {SceneManager.ActiveScene.Name}.");
    }

    /// <summary>An object by name under <paramref name="root"/>, shown or not.</summary>
    public static GameObject Find(GameObject root, string name) =>
        Search(root.Transform, name) ?? throw new InvalidOperationException($"No object named '{name}' under {root.Name}.");

    public static MainMenuController Controller => EngineObject.FindFirstObjectByType<MainMenuController>()!;

    /// <summary>The level button of a world (display number), as the player sees it.</summary>
    public static ClickToLoadLevel LevelButton(World world, int number) => Find($"{world}Level{number}").GetComponent<ClickToLoadLevel>()!;

    public static bool IsOpen(ClickToLoadLevel button) =>
        button.GetComponent<Button>()!.Interactable && button.lockIcon is { ActiveSelf: false };

    /// <summary>Clicks in the middle of an element, as the pointer would.</summary>
    public static void Click(HeadlessHost host, GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, host.Engine.ScreenHeight - (rect.Y + rect.Height / 2f));
        host.Click(centre);
    }

    public static void Click(HeadlessHost host, string name) => Click(host, Find(name));

    /// <summary>Pages the world selector forward until page <paramref name="page"/> shows.</summary>
    public static void ShowPage(HeadlessHost host, int page)
    {
        for (var i = 0; i <= WorldChangerScript.LastPage && WorldChangerScript.worldChangeIndex != page; i++)
        {
            Click(host, "WorldSelector");
            host.Frames(2);
        }

        Assert.Equal(page, WorldChangerScript.worldChangeIndex);
    }

    private static GameObject? Search(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }

        foreach (var child in t.Children)
        {
            var found = Search(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
