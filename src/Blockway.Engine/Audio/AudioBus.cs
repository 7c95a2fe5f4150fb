namespace Blockway.Engine;

/// <summary>
/// The level a source is heard through, under the master volume. Effects is the default, so a
/// source nobody marked never follows the music's level.
/// </summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}
