using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Writes a stored balance into a label as a plain decimal integer.</summary>
internal static class BalanceText
{
    /// <summary>Re-reads the store; the label's text is only rebuilt when the value changed.</summary>
    public static void Write(Text? label, string key, ref int shown)
    {
        if (label is null)
        {
            return;
        }

        var value = StoredSettings.GetInt(key, 0);
        if (value == shown && label.Value.Length > 0)
        {
            return;
        }

        shown = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
