using System.Numerics;

namespace Blockway.Engine;

/// <summary>Guards for values set from game code: a non-finite number is refused with a warning and the old value kept.</summary>
internal static class UiValues
{
    public static bool Accept(float value, string what)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Warn($"UI: ignored {what} = {value}; it must be a finite number.");
        return false;
    }

    public static bool Accept(Vector2 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y))
        {
            return true;
        }

        Warn($"UI: ignored {what} = ({value.X}, {value.Y}); both parts must be finite numbers.");
        return false;
    }

    public static void Warn(string message)
    {
        if (GameEngine.HasCurrent)
        {
            GameEngine.Current.Log.Warning(message);
        }
    }
}
