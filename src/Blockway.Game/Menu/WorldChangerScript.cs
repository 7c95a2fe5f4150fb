using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The world selector: shows one world page at a time. Page 0 is <see cref="MonsoonPanel"/>,
/// page 1 <see cref="IcePanel"/>, page 2 <see cref="DesertPanel"/>, page 3 <see cref="LavaPanel"/>; the page index survives
/// scene loads, so the menu reopens on the page shown last.
/// </summary>
public sealed class WorldChangerScript : Component
{
    public GameObject? MonsoonPanel;
    public GameObject? IcePanel;
    public GameObject? DesertPanel;
    public GameObject? LavaPanel;

    /// <summary>The last page's index; the selector wraps past it to the first.</summary>
    public const int LastPage = 3;

    public static int worldChangeIndex { get => GameState.Current.WorldChangeIndex; set => GameState.Current.WorldChangeIndex = value; }

    private int _shownPage = -1;

    protected override void Awake() => Invoke(MenuLevelmanagerDelayer, 0.025f);

    protected override void Start() => Invoke(MenuLevelmanagerDelayer, 0.025f);

    protected override void Update()
    {
        if (worldChangeIndex > LastPage)
        {
            worldChangeIndex = 0;
        }

        switch (worldChangeIndex)
        {
            case 0:
                Show(MonsoonPanel, IcePanel, DesertPanel, LavaPanel);
                break;
            case 1:
                Show(IcePanel, MonsoonPanel, DesertPanel, LavaPanel);
                break;
            case 2:
                Show(DesertPanel, MonsoonPanel, IcePanel, LavaPanel);
                break;
            case 3:
                Show(LavaPanel, MonsoonPanel, IcePanel, DesertPanel);
                break;
        }

        // A page that has just come up is locked at once: until the delayed update its buttons
        // would show, and take clicks, as if every level were open.
        if (_shownPage != worldChangeIndex)
        {
            _shownPage = worldChangeIndex;
            MenuLevelmanagerDelayer();
        }
    }

    public void WorldChangeButton()
    {
        worldChangeIndex++;
        Invoke(MenuLevelmanagerDelayer, 0.025f);
    }

    public void MenuLevelmanagerDelayer() => MenuLevelManager.Instance?.LocateMenuLevelDisplayGameObject();

    private static void Show(GameObject? shown, GameObject? hidden1, GameObject? hidden2, GameObject? hidden3)
    {
        SetActive(shown, true);
        SetActive(hidden1, false);
        SetActive(hidden2, false);
        SetActive(hidden3, false);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists() && go.ActiveSelf != on)
        {
            go.SetActive(on);
        }
    }
}
