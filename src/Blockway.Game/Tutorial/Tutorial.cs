using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A hint shown once for the life of the stored settings.</summary>
public sealed class Tutorial : Component
{
    public string tutorialKey = "";
    public Text? tutorialText;

    protected override void Start() => ToggleTutorial();

    public void ToggleTutorial()
    {
        if (StoredSettings.HasKey(tutorialKey))
        {
            tutorialText?.GameObject.SetActive(false);
            return;
        }

        tutorialText?.GameObject.SetActive(true);
        StoredSettings.SetInt(tutorialKey, 1);
    }
}
