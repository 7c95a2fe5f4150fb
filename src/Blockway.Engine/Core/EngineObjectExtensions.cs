using System.Diagnostics.CodeAnalysis;

namespace Blockway.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Set and not destroyed: the one test for caches and optional references.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
