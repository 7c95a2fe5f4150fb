using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Dresses the anchors of a piece with random props, small rocks and fences when the piece is created.</summary>
public sealed class PropsGenerator : Component
{
    public Template[] props = Array.Empty<Template>();
    public Template? smallRocks;
    public Template? fence;
    public Transform[] propsTransform = Array.Empty<Transform>();
    public Transform[] smallRockTransform = Array.Empty<Transform>();
    public Transform[] fenceTransform = Array.Empty<Transform>();

    protected override void Awake() => GenerateProps();

    public void GenerateProps()
    {
        if (props.Length > 0)
        {
            foreach (var anchor in propsTransform)
            {
                Instantiate(props[GetRandomNumber()], anchor);
            }
        }

        if (smallRocks is not null)
        {
            foreach (var anchor in smallRockTransform)
            {
                Instantiate(smallRocks, anchor);
            }
        }

        if (fence is not null)
        {
            foreach (var anchor in fenceTransform)
            {
                Instantiate(fence, anchor);
            }
        }
    }

    /// <summary>A uniform random index into <see cref="props"/>.</summary>
    public int GetRandomNumber() => Rand.Range(0, props.Length);
}
