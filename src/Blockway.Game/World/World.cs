namespace Blockway.Game;

/// <summary>The four worlds. A value's name is its level file's name; its number is what level buttons carry.</summary>
public enum World
{
    Monsoon = 0,
    Ice = 1,
    Lava = 2,
    Desert = 3,
}
