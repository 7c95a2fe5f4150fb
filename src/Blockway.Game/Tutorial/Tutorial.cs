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
        if (string.IsNullOrWhiteSpace(tutorialKey))
        {
            // Without a key the hint could never be remembered as shown: it stays hidden.
            Log.Error($"The hint on '{GameObject.Name}' has no settings key; it is not shown.");
            tutorialText?.GameObject.SetActive(false);
            return;
        }

        if (StoredSettings.HasKey(tutorialKey))
        {
            tutorialText?.GameObject.SetActive(false);
            return;
        }

        tutorialText?.GameObject.SetActive(true);
        StoredSettings.SetInt(tutorialKey, 1);
    }
}
