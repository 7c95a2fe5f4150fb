using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A coin that holds still for a moment, then flies to the runner and vanishes on touching it. It pays nothing.</summary>
public sealed class Coins : Component
{
    public Transform? selfTransform;

    /// <summary>What the coin flies towards.</summary>
    public Transform? playerPosition;

    protected override void Start()
    {
        selfTransform = Transform;
        StartCoroutine(FollowRunner());
    }

    protected override void Update()
    {
        if (selfTransform is null || !playerPosition.Exists())
        {
            return;
        }

        // An exponential approach; capped so a long frame lands on the target instead of past it.
        var t = Math.Min(Time.DeltaTime * 10f, 1f);
        selfTransform.Position = System.Numerics.Vector3.Lerp(selfTransform.Position, playerPosition.Position, t);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Player.PlayerTag))
        {
            Destroy(GameObject);
        }
    }

    private static readonly WaitForSeconds HoldStill = new(0.2f);

    private IEnumerator FollowRunner()
    {
        playerPosition = Transform;
        yield return HoldStill;
        var runner = GameObject.FindWithTag(Player.PlayerTag);
        if (runner is not null)
        {
            playerPosition = runner.Transform;
        }
    }
}
