using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Shows the buy group of the character on show, and only while that character is locked.</summary>
public sealed class BuyButtonHolderScript : Component
{
    /// <summary>Element i holds the buy buttons and price labels of character i.</summary>
    public GameObject[] BuyButtonObjects = Array.Empty<GameObject>();

    public CharacterSelector? CharSel;

    protected override void Update()
    {
        for (var i = 0; i < BuyButtonObjects.Length; i++)
        {
            var group = BuyButtonObjects[i];
            if (!group.Exists())
            {
                continue;
            }

            var show = i == CharacterSelector.index && CharSel.Exists() && CharSel.Entry(i) is { isUnlocked: false };
            if (group.ActiveSelf != show)
            {
                group.SetActive(show);
            }
        }
    }
}
