namespace Blockway.Engine;

/// <summary>
/// Marks a component whose per-frame steps only shape what is drawn: an unwatched engine (the
/// solver's) never runs its FixedUpdate, Update or LateUpdate. Its other calls (Awake, OnEnable,
/// Start, contacts) still run, so nothing a game reads may depend on those steps.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LooksOnlyAttribute : Attribute
{
}
