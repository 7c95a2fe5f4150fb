using System.Text;

namespace Blockway.Engine;

/// <summary>Text files as the game reads them: UTF-8 only, so every reader of a file agrees on what it says.</summary>
public static class TextDecoding
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of UTF-8 bytes (a byte order mark is dropped), or null with a message: text in
    /// UTF-16 or UTF-32 (told by its byte order mark) and bytes that are not UTF-8 are refused.
    /// </summary>
    public static string? Utf8(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        var other = bytes switch
        {
            [0xFF, 0xFE, 0x00, 0x00, ..] => "UTF-32 (little-endian)",
            [0x00, 0x00, 0xFE, 0xFF, ..] => "UTF-32 (big-endian)",
            [0xFF, 0xFE, ..] => "UTF-16 (little-endian)",
            [0xFE, 0xFF, ..] => "UTF-16 (big-endian)",
            _ => null,
        };
        if (other is not null)
        {
            problem = $"the file is {other} text; it must be saved as UTF-8";
            return null;
        }

        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            var at = ex.Index >= 0 ? ex.Index : 0;
            var before = bytes[..Math.Min(at, bytes.Length)];
            var line = before.Count((byte)'\n') + 1;
            var position = at - (before.LastIndexOf((byte)'\n') + 1) + 1;
            problem = $"the file is not UTF-8 text: line {line}, position {position} holds a byte that UTF-8 does not allow";
            return null;
        }
    }
}
