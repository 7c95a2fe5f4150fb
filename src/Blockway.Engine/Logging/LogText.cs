using System.Buffers;
using System.Globalization;
using System.Text;

namespace Blockway.Engine;

/// <summary>
/// Makes text from outside (files, stored settings, the command line, the environment) safe to
/// show: control and direction-changing characters are shown as escapes, so one value can never
/// break a log line in two or disguise itself, and long text is cut with its length stated.
/// </summary>
public static class LogText
{
    /// <summary>Longest value <see cref="Quote"/> shows by default.</summary>
    public const int DefaultValueLength = 120;

    /// <summary>Longest path <see cref="Quote"/> is asked to show in full.</summary>
    public const int PathLength = 300;

    /// <summary>Longest log line; the log system cuts longer messages.</summary>
    public const int MaxLineLength = 4000;

    // C0 and C1 controls, DEL, line and paragraph separators, and the bidirectional overrides and
    // isolates that can make text display in another order than it is stored.
    private static readonly SearchValues<char> Unsafe = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F"
        + "\u007F\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008A\u008B\u008C\u008D\u008E\u008F"
        + "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009A\u009B\u009C\u009D\u009E\u009F"
        + "\u200E\u200F\u2028\u2029\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069\uFEFF");

    /// <summary>A value in single quotes, escaped and cut to <paramref name="maxLength"/> characters (the cut form states the full length).</summary>
    public static string Quote(string? value, int maxLength = DefaultValueLength)
    {
        if (value is null)
        {
            return "(none)";
        }

        return "'" + Show(value, maxLength) + "'" + (value.Length > maxLength ? $" ({value.Length.ToString("N0", CultureInfo.InvariantCulture)} characters)" : string.Empty);
    }

    /// <summary>The text escaped and, past <paramref name="maxLength"/> characters, cut with an ellipsis (no quotes, no length).</summary>
    public static string Show(string value, int maxLength = DefaultValueLength)
    {
        ArgumentNullException.ThrowIfNull(value);
        var cut = value.Length > maxLength;
        var part = cut ? value.AsSpan(0, Math.Max(0, maxLength)) : value.AsSpan();
        // A cut must not split a surrogate pair.
        if (cut && part.Length > 0 && char.IsHighSurrogate(part[^1]))
        {
            part = part[..^1];
        }

        var escaped = Escape(part);
        return cut ? escaped + "…" : escaped;
    }

    /// <summary>One log line: controls shown as escapes, cut at <see cref="MaxLineLength"/> with the full length stated.</summary>
    public static string Line(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length <= MaxLineLength && message.AsSpan().IndexOfAny(Unsafe) < 0 && !HasLoneSurrogate(message))
        {
            return message;
        }

        if (message.Length <= MaxLineLength)
        {
            return Escape(message);
        }

        return Show(message, MaxLineLength) + $" (cut: {message.Length.ToString("N0", CultureInfo.InvariantCulture)} characters in all)";
    }

    /// <summary>The text with every unsafe character written as an escape.</summary>
    public static string Escape(ReadOnlySpan<char> text)
    {
        if (text.IndexOfAny(Unsafe) < 0 && !HasLoneSurrogate(text))
        {
            return text.ToString();
        }

        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    sb.Append(c).Append(text[++i]);
                }
                else
                {
                    sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                }

                continue;
            }

            if (!Unsafe.Contains(c))
            {
                sb.Append(c);
                continue;
            }

            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }

        return sb.ToString();
    }

    private static bool HasLoneSurrogate(ReadOnlySpan<char> text)
    {
        var at = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (at < 0)
        {
            return false;
        }

        for (var i = at; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }
}
