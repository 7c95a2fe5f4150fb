using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A line about the character on show, in the place its buy buttons take while it is locked.</summary>
public sealed class RunnerBlurb : Component
{
    /// <summary>Element i is the line of character i.</summary>
    public string[] lines = Array.Empty<string>();

    public Text? label;
    public CharacterSelector? selector;

    protected override void Update()
    {
        if (!label.Exists())
        {
            return;
        }

        var i = CharacterSelector.index;
        var text = (uint)i < (uint)lines.Length && selector.Exists() && selector.Entry(i) is { isUnlocked: true } ? lines[i] : string.Empty;
        if (label.Value != text)
        {
            label.Value = text;
        }
    }
}
