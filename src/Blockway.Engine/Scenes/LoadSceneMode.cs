namespace Blockway.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces the current one.</summary>
    Single,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive,
}
