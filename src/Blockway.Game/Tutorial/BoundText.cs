using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A player text naming keys ("{Left}", "{Drop}", ...), filled in from the bindings each time it
/// shows, so a card shown after a rebinding on the pause panel names the keys as they are now.
/// </summary>
public sealed class BoundText : Component
{
    public Text? label;

    /// <summary>The text with the key placeholders.</summary>
    public string template = string.Empty;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label is not null)
        {
            label.Value = ControlBindings.Current.Fill(template);
        }
    }
}
