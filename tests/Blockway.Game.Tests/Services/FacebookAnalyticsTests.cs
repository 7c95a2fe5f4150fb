/*
 * Checks when the social service reports an app activation: once at start and once per resume. The
 * tests drive the host's pause state and read the result from a fake SDK's counter, or from the
 * log when the local SDK keeps its count in the data folder.
 */
using Blockway.Engine;

namespace Blockway.Game.Tests;

public sealed class FacebookAnalyticsTests
{
    [Fact]
    public void Start_and_every_resume_activate_the_app_but_pausing_does_not()
    {
        var sdk = new FakeSocialSdk();
        using var host = ServiceHost.Start(_ => ServiceHost.Add<FacebookAnalytics>("Social"), social: sdk);
        Assert.Equal(1, sdk.Activations);

        host.Engine.Application.SetPaused(true);
        Assert.Equal(1, sdk.Activations);
        host.Engine.Application.SetPaused(false);
        Assert.Equal(2, sdk.Activations);
        host.Engine.Application.SetPaused(true);
        host.Engine.Application.SetPaused(false);
        Assert.Equal(3, sdk.Activations);
    }

    [Fact]
    public void An_SDK_that_is_not_initialised_or_throws_is_left_alone_and_the_game_goes_on()
    {
        // The SDK's state is asked again on each resume, so turning it on later, as below, is
        // enough for the next resume to attempt an activation.
        var sdk = new FakeSocialSdk { ReportsInitialized = false };
        using var host = ServiceHost.Start(_ => ServiceHost.Add<FacebookAnalytics>("Social"), social: sdk);
        host.Engine.Application.SetPaused(true);
        host.Engine.Application.SetPaused(false);
        Assert.Equal(0, sdk.Activations);

        sdk.ReportsInitialized = true;
        sdk.ThrowOnActivate = true;
        host.Engine.Application.SetPaused(true);
        host.Engine.Application.SetPaused(false);
        // Stepping a frame after the throw shows that the game loop still runs; the failure is
        // left as a log line only.
        host.Frame();
        Assert.Contains(host.LogLines, l => l.StartsWith("Social SDK: could not activate the app", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_SDK_counts_activations_across_launches()
    {
        var folder = ServiceHost.NewDataDirectory();
        try
        {
            using (var host = ServiceHost.Start(_ => ServiceHost.Add<FacebookAnalytics>("Social"), folder))
            {
                host.Engine.Application.SetPaused(true);
                host.Engine.Application.SetPaused(false);
            }

            using (var host = ServiceHost.Start(_ => ServiceHost.Add<FacebookAnalytics>("Social"), folder))
            {
                // The first launch counted two, its start and its resume. This start adds the
                // third, while the count for the run begins again at 1.
                Assert.Contains("Social: app activated (1 this run, 3 in all)", host.LogLines);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
