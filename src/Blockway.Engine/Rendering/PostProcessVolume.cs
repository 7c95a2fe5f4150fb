namespace Blockway.Engine;

/// <summary>Applies its profile to the whole picture while it is enabled; the first enabled volume with a profile wins.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? Profile { get; set; }

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);
}
