using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The main menu with the keys alone: the menu, the runners view, credits, "How to play", the loading
/// panel and the notice each take focus while they are up. The menu starts on the shown page's first open
/// level, and its back goes to the world selector; the dialogs' back closes them.
/// </summary>
public sealed class MenuFocus : Component
{
    public MainMenuController? controller;
    public WorldChangerScript? selector;
    public HowToPlayPage? howToPlay;

    protected override void Start()
    {
        var menu = controller;
        if (menu is null)
        {
            return;
        }

        // The menu's panel and the world pages share a parent: the column they are laid out in.
        var column = menu.mainMenuPanel.Exists() ? menu.mainMenuPanel.Transform.Parent?.GameObject : null;
        if (FocusKit.Scope(column) is { } main)
        {
            if (selector is not null)
            {
                AddExisting(main.FirstFocus, selector.MonsoonPanel, selector.IcePanel, selector.DesertPanel, selector.LavaPanel);
                main.OnBack.AddListener(BackToSelector);
            }
        }

        FocusKit.Scope(menu.CreditsPanel, first: "CloseCredits", back: "CloseCredits");
        FocusKit.Scope(menu.loadingPanelObject);
        FocusKit.Scope(howToPlay?.panel, first: "HowToPlayBack", back: "HowToPlayBack");
        FocusKit.Scope(menu.messagePanel, first: "OkButton", back: "OkButton");
        if (FocusKit.Scope(menu.customizationPanel, first: "SelectButton", back: "BackButton") is { } runners)
        {
            if (menu.customizationPanel is { } panel && FocusKit.Find(panel.Transform, "Roster") is { } roster)
            {
                runners.FirstFocus.Add(roster);
            }

            if (menu.backButton?.GetComponent<Button>() is { } back)
            {
                runners.BackButton = back;
            }
        }
    }

    private void BackToSelector()
    {
        if (selector.Exists())
        {
            UiFocus.Current.SetFocus(selector.GameObject);
        }
    }

    private static void AddExisting(List<GameObject> into, params GameObject?[] objects)
    {
        foreach (var go in objects)
        {
            if (go.Exists())
            {
                into.Add(go);
            }
        }
    }
}
