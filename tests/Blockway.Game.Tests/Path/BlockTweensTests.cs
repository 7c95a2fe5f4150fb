using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests.PathBlocks;

/// <summary>
/// The level keeps its block tweens and plays them again; when all are busy it makes another,
/// which must play once, as a kept one does, not beside a fallback of its own.
/// </summary>
public class BlockTweensTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_coin_grown_while_every_kept_tween_is_busy_grows_by_one_tween(int ready)
    {
        var host = GameHost.Create();
        using var _ = host;
        Transform? root = null;
        host.Engine.Scenes.Register("TweenStage", _ => root = new GameObject("Stage").Transform);
        host.Boot("TweenStage");
        host.Frame();
        var tweens = new BlockTweens(root!, 0.3f, 10f, 10, 90f, ready);
        var coins = new[] { new GameObject("Coin A", root!).Transform, new GameObject("Coin B", root!).Transform };
        var before = host.Engine.Tweens.ActiveCount;

        foreach (var coin in coins)
        {
            tweens.GrowCoin(coin);
        }

        host.Frame();
        Assert.Equal(before + coins.Length, host.Engine.Tweens.ActiveCount);
        host.RunSeconds(0.3f);
        foreach (var coin in coins)
        {
            Assert.Equal(new Vector3(3f), coin.LocalScale);
        }
    }
}
