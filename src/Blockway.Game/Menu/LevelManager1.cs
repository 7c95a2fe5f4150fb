using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The legacy level list: its child buttons open up to the stored reached level and load scenes by build number.</summary>
public sealed class LevelManager1 : Component
{
    /// <summary>The buttons among the list's children, by child index (null where a child has none).</summary>
    public Button?[] LevelButtons = Array.Empty<Button?>();

    protected override void Awake()
    {
        var reached = StoredSettings.GetInt(PlayerPrefsConstants.REACHLEVEL, 1);
        var children = Transform.Children;
        LevelButtons = new Button?[children.Count];
        var buttons = new List<Button>();
        for (var i = 0; i < children.Count; i++)
        {
            var button = children[i].GameObject.GetComponent<Button>();
            if (button is not null)
            {
                LevelButtons[i] = button;
                buttons.Add(button);
            }
        }

        for (var k = 0; k < buttons.Count; k++)
        {
            if (reached < k + 1)
            {
                buttons[k].Interactable = false;
            }
        }
    }

    public void PlayLevel(int Level)
    {
        var count = GameEngine.Current.Scenes.RegisteredNames.Count;
        if (Level < 0 || Level >= count)
        {
            Log.Error($"The level list asked for scene {Level}; the build has scenes 0 to {count - 1}.");
            return;
        }

        SceneManager.LoadScene(Level);
    }
}
