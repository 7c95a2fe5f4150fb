using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Spikes that ride along with whatever moves their holder.</summary>
public sealed class SpikeScript : Component
{
    public Transform? SpikeHolderTransform;

    protected override void Update()
    {
        if (SpikeHolderTransform.Exists())
        {
            Transform.SetPositionAndRotation(SpikeHolderTransform.Position, SpikeHolderTransform.Rotation);
            if (SpikeHolderTransform.IsHidden)
            {
                // Riding a hidden block: in place until the holder or the spikes move.
                RestUntilMoved(SpikeHolderTransform, Transform);
            }
        }
    }
}
