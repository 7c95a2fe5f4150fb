/*
 * Each frame works out which menu panels are visible and picks one particle set from them. Update
 * passes the conditions through Rule in order, which records the chosen set in on and the fact of
 * a match in applies. The four sets are then switched together, so choosing one turns the others
 * off.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Switches the main menu's background particles to match the panel on show.</summary>
public sealed class ParticleControlScript : Component
{
    public GameObject? MenuPanel;
    public GameObject? CharacterPanel;
    public GameObject? MonsoonPanel;
    public GameObject? IcePanel;
    public GameObject? DesertPanel;

    public GameObject? MenuParticle;
    public GameObject? CharacterParticle;
    public GameObject? IceParticle;
    public GameObject? DesertParticle;

    // Later rules win; when none applies the sets stay as they are.
    protected override void Update()
    {
        // Kept apart from on because a matching rule may carry an unassigned set: on is then null,
        // yet the assigned sets must still go off.
        var applies = false;
        GameObject? on = null;
        var character = Shown(CharacterPanel);
        var monsoon = Shown(MonsoonPanel);
        Rule(Shown(MenuPanel), MenuParticle, ref on, ref applies);
        // With menu, character and monsoon panels all visible, on goes from MenuParticle to
        // CharacterParticle; the character panel alone matches no rule.
        Rule(character && monsoon, CharacterParticle, ref on, ref applies);
        Rule(!character && monsoon, MenuParticle, ref on, ref applies);
        Rule(Shown(IcePanel), IceParticle, ref on, ref applies);
        Rule(Shown(DesertPanel), DesertParticle, ref on, ref applies);
        if (!applies)
        {
            return;
        }

        SetActive(MenuParticle, ReferenceEquals(on, MenuParticle));
        SetActive(CharacterParticle, ReferenceEquals(on, CharacterParticle));
        SetActive(IceParticle, ReferenceEquals(on, IceParticle));
        SetActive(DesertParticle, ReferenceEquals(on, DesertParticle));
    }

    private static void Rule(bool holds, GameObject? set, ref GameObject? on, ref bool applies)
    {
        if (holds)
        {
            on = set;
            applies = true;
        }
    }

    /// <summary>
    /// ActiveInHierarchy makes a panel under an inactive parent count as hidden.
    /// </summary>
    private static bool Shown(GameObject? panel) => panel.Exists() && panel.ActiveInHierarchy;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists() && go.ActiveSelf != on)
        {
            go.SetActive(on);
        }
    }
}
