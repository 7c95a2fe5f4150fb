namespace Blockway.Engine;

/// <summary>One clip placed in a mix: starting <paramref name="Offset"/> seconds in, scaled by <paramref name="Gain"/>.</summary>
public readonly record struct ClipLayer(AudioClip Clip, float Offset = 0f, float Gain = 1f);
