using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Watches a custom, daily or endless run and keeps its result when it ends or is left.</summary>
public sealed class ModeRunTracker : Component
{
    private bool _recorded;
    private int _best;

    /// <summary>The furthest block the runner has landed on in this run.</summary>
    public int BlocksReached => _best;

    protected override void Update()
    {
        if (Player.Instance is not { } runner)
        {
            return;
        }

        if (runner.currentPlatformIndex > _best)
        {
            _best = runner.currentPlatformIndex;
            if (RunMode.Active is { Kind: RunKind.Endless } && UIManager.Instance?.LevelNumberText is { } label)
            {
                // The endless run's label is its distance.
                label.Value = string.Create(CultureInfo.InvariantCulture, $"{_best * ModeRuns.MetresPerBlock:N0} m");
            }
        }

        if (!_recorded && (runner.IsFinished || runner.IsReviveOffered || runner.HasStopped))
        {
            Keep(runner.IsFinished);
        }
        else if (!runner.IsReviveOffered && !runner.HasStopped)
        {
            // A revive goes on running: the next end of the run is kept too.
            _recorded = false;
        }
    }

    protected override void OnDestroy()
    {
        if (!_recorded && _best > 0)
        {
            Keep(false);
        }
    }

    private void Keep(bool won)
    {
        _recorded = true;
        if (RunMode.Active is { } mode)
        {
            ModeRuns.Record(mode, _best, won);
        }
    }
}
