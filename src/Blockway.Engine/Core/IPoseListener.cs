namespace Blockway.Engine;

/// <summary>Told when a transform's world pose may have changed (the first change since it was last read).</summary>
internal interface IPoseListener
{
    void PoseChanged();
}
