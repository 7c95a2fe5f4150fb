namespace Blockway.Engine;

/// <summary>
/// Completes preparations and moves playing videos on by real time, after LateUpdate. The backend
/// reads <see cref="Players"/> and paints each prepared clip at its time into its texture.
/// </summary>
public sealed class VideoSystem
{
    private readonly GameEngine _engine;
    private readonly List<VideoPlayer> _players = new();
    private readonly List<VideoPlayer> _preparing = new();
    private readonly List<VideoPlayer> _scratch = new();

    internal VideoSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Enabled players, in the order they were enabled.</summary>
    public IReadOnlyList<VideoPlayer> Players => _players;

    internal void AddPlayer(VideoPlayer player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    internal void RemovePlayer(VideoPlayer player) => _players.Remove(player);

    internal void QueuePreparation(VideoPlayer player) => _preparing.Add(player);

    internal void Update()
    {
        if (_preparing.Count > 0)
        {
            // A Prepared handler may prepare another player; that one completes next frame.
            _scratch.AddRange(_preparing);
            _preparing.Clear();
            foreach (var player in _scratch)
            {
                player.CompletePreparation(_engine);
            }

            _scratch.Clear();
        }

        // Loop-point handlers may enable or disable players: walk a copy.
        var dt = _engine.Time.UnscaledDeltaTime;
        _scratch.AddRange(_players);
        foreach (var player in _scratch)
        {
            player.Advance(_engine, dt);
        }

        _scratch.Clear();
    }
}
