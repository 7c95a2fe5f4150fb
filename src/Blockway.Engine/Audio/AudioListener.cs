namespace Blockway.Engine;

/// <summary>The ears of the scene, normally on the main camera: spatial sources pan and fade relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => GameObject.Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => GameObject.Engine.Audio.RemoveListener(this);
}
