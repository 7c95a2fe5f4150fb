namespace Blockway.Game;

/// <summary>The advertising SDK as the game reaches it: its single client.</summary>
public interface IAdSdk
{
    IAdClient GetClient();
}
