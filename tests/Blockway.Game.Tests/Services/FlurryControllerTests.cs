/*
 * Tests the analytics facade from waking to sending: it opens a session, names the user, posts a
 * first-launch event once per data folder and then forwards posted events. Most tests give it a
 * fake SDK that records the calls, while the last ones let the local SDK write its events file.
 * One-shot flags and the guest name live in stored settings, so tests about later launches start
 * two hosts in turn on the same folder. The facade is reached through its static instance, which
 * is there only once a host has started.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Blockway.Engine;
using static Blockway.Game.FlurryController;

namespace Blockway.Game.Tests;

public sealed class FlurryControllerTests
{
    /// <summary>
    /// Starts a host with the facade on the given fake. Pass the same folder twice to play a second
    /// launch; the seed decides which guest name is drawn.
    /// </summary>
    private static ServiceHost StartFacade(FakeAnalyticsSdk sdk, string? dataDirectory = null, int seed = 1, bool withLaunchPoster = false) =>
        ServiceHost.Start(_ =>
        {
            ServiceHost.Add<FlurryController>("Analytics");
            if (withLaunchPoster)
            {
                ServiceHost.Add<LaunchPoster>("GameManager");
            }
        }, dataDirectory, seed, analytics: sdk);

    [Fact]
    public void First_launch_sends_one_first_launch_event_with_user_and_name_and_the_next_launch_none()
    {
        var folder = ServiceHost.NewDataDirectory();
        try
        {
            var first = new FakeAnalyticsSdk();
            string deviceId;
            string storedName;
            using (var host = StartFacade(first, folder, withLaunchPoster: true))
            {
                // Kept in locals because they are compared after this host is gone and again with
                // the second launch.
                deviceId = Application.DeviceUniqueIdentifier;
                storedName = StoredSettings.GetString(GuestLoginNameKey);
                Assert.Equal(("", "desktop-local-analytics"), first.Session);
                Assert.Equal(deviceId, first.UserId);
                Assert.True(first.LogEnabled);
            }

            var launch = Assert.Single(first.Events, e => e.Name == nameof(EventID.GameFirstLaunch));
            // The user id comes first and the name second; the comparison covers order as well as
            // content.
            Assert.Equal([new("userId", deviceId), new("name", storedName)], launch.Parameters!);
            Assert.NotEmpty(storedName);
            Assert.Single(first.Events, e => e.Name == nameof(EventID.GameLaunch));

            // A new fake starts with an empty record, so whatever it holds was sent by the second
            // launch alone.
            var second = new FakeAnalyticsSdk();
            using (StartFacade(second, folder, withLaunchPoster: true))
            {
                Assert.Equal(deviceId, second.UserId);
            }

            Assert.DoesNotContain(nameof(EventID.GameFirstLaunch), second.Names);
            Assert.Single(second.Events, e => e.Name == nameof(EventID.GameLaunch));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_poster_that_wakes_before_the_facade_still_reaches_an_initialised_one()
    {
        var sdk = new FakeAnalyticsSdk();
        using var host = ServiceHost.Start(_ =>
        {
            // Added before the facade on purpose: its post arrives while the facade has not yet
            // woken, so the facade has to set itself up on demand. The first-launch event must
            // still come ahead of the poster's own.
            ServiceHost.Add<LaunchPoster>("GameManager");
            ServiceHost.Add<FlurryController>("Analytics");
        }, analytics: sdk);

        Assert.Equal([nameof(EventID.GameFirstLaunch), nameof(EventID.GameLaunch)], sdk.Names);
        Assert.NotNull(sdk.Session);
    }

    [Fact]
    public void The_guest_name_is_made_once_and_then_read_back_unchanged()
    {
        var folder = ServiceHost.NewDataDirectory();
        try
        {
            string name;
            using (StartFacade(new FakeAnalyticsSdk(), folder, seed: 3))
            {
                name = Instance!.GetPlayerProfileName();
                Assert.Equal(name, Instance.GetPlayerProfileName());
                Assert.Equal(1, StoredSettings.GetInt(CustomIdExistingKey));
            }

            // Another seed would draw another name; the stored one wins.
            using (StartFacade(new FakeAnalyticsSdk(), folder, seed: 99))
            {
                Assert.Equal(name, Instance!.GetPlayerProfileName());

                // A flag that outlived its name does not leave the guest nameless.
                StoredSettings.DeleteKey(GuestLoginNameKey);
                // The flag is still set here but the name is gone, so trusting the flag alone
                // would return an empty name. A new one is drawn and stored instead.
                var fresh = Instance.GetPlayerProfileName();
                Assert.NotEmpty(fresh);
                Assert.Equal(fresh, StoredSettings.GetString(GuestLoginNameKey));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_guest_name_is_a_listed_name_followed_directly_by_a_number_from_0_to_998()
    {
        Assert.Equal(39, GuestNames.Distinct(StringComparer.Ordinal).Count());
        Assert.All(GuestNames, n => Assert.Matches("^[A-Za-z]+$", n));

        using var host = StartFacade(new FakeAnalyticsSdk());
        // The number is either a lone 0 or has no leading zero, so Bob0 and Bob42 match while Bob
        // and Bob007 do not. The pattern would let 999 through; the range check below shuts it
        // out.
        var shape = new Regex("^(?<name>[A-Za-z]+)(?<number>0|[1-9][0-9]{0,2})$");
        for (var i = 0; i < 300; i++)
        {
            // Without the flag the next call draws a new name. If it stayed, all 300 rounds would
            // look at the same stored one.
            StoredSettings.DeleteKey(CustomIdExistingKey);
            var name = Instance!.GetPlayerProfileName();
            var m = shape.Match(name);
            Assert.True(m.Success, $"'{name}' is not a name followed by a decimal number");
            Assert.Contains(m.Groups["name"].Value, GuestNames);
            Assert.InRange(int.Parse(m.Groups["number"].Value), 0, 998);
        }
    }

    [Fact]
    public void An_event_without_parameters_is_sent_every_time_by_name_alone()
    {
        var sdk = new FakeAnalyticsSdk();
        using var host = StartFacade(sdk);
        // Drops the first-launch event sent while the host started, so that the counts below cover
        // this test's posts only.
        sdk.Events.Clear();
        var linesBefore = host.LogLines.Count;

        for (var i = 0; i < 3; i++)
        {
            Instance!.PostEvent(EventID.LevelNo, false);
        }

        Assert.Equal(3, sdk.Events.Count);
        Assert.All(sdk.Events, e =>
        {
            Assert.Equal("LevelNo", e.Name);
            Assert.Null(e.Parameters);
        });
        // The form without parameters writes no status line, unlike the form with them.
        Assert.Equal(linesBefore, host.LogLines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_shot_flag_set_by_either_form_stops_the_other(bool firstWithParameters)
    {
        var sdk = new FakeAnalyticsSdk();
        using var host = StartFacade(sdk);
        sdk.Events.Clear();

        // Both forms use the same event, so they share one stored flag, kept under the event's
        // name.
        void Post(bool withParameters)
        {
            if (withParameters)
            {
                Instance!.PostEvent(EventID.VideoShown, true, "k", "v");
            }
            else
            {
                Instance!.PostEvent(EventID.VideoShown, true);
            }
        }

        // For true the order is with, without, with. Only the first post may go out: the second
        // shows that the flag crosses over to the other form, the third that it also holds for its
        // own.
        Post(firstWithParameters);
        Post(!firstWithParameters);
        Post(firstWithParameters);

        Assert.Single(sdk.Events);
        Assert.Equal(1, StoredSettings.GetInt("VideoShown"));
    }

    [Fact]
    public void The_status_line_and_then_every_parameter_are_logged_in_order()
    {
        var sdk = new FakeAnalyticsSdk();
        using var host = ServiceHost.Start(_ =>
        {
            ServiceHost.Add<FlurryController>("Analytics");
            ServiceHost.Add<EventLogExample>("Keys");
        }, analytics: sdk);
        var keys = EngineObject.FindFirstObjectByType<EventLogExample>()!;
        // Marks the end of the start-up lines; what follows it comes from the key press.
        var from = host.LogLines.Count;

        keys.PressedG();

        var id = Application.DeviceUniqueIdentifier;
        // The facade puts the user id ahead of the caller's own pairs, in the log and in the event
        // alike.
        Assert.Equal(["Flurry event status : KeyPress : Recorded", "userId , " + id, "Press , G"], host.LogLines.Skip(from));
        Assert.Equal([new("userId", id), new("Press", "G")], sdk.Events[^1].Parameters!);
    }

    [Fact]
    public void Broken_parameter_lists_are_trimmed_with_a_warning_and_never_throw()
    {
        var sdk = new FakeAnalyticsSdk();
        using var host = StartFacade(sdk);

        // Read as pairs: world/Ice is kept; userId is refused because the facade fills it in; the
        // empty key is dropped; the second world loses to the first; a null value becomes empty
        // text; and the last key has no partner, so it goes.
        Instance!.PostEvent(EventID.GameMode, false, "world", "Ice", "userId", "spoofed", "", "x", "world", "Lava", "empty", null!, "dangling");
        // Passes a null array, not an array holding a null. It counts as no pairs, and the event
        // still carries the user id.
        Instance.PostEvent(EventID.GameMode, false, null);

        var parameters = sdk.Events[^2].Parameters!;
        Assert.Equal(["userId", "world", "empty"], parameters.Select(p => p.Key));
        Assert.Equal(Application.DeviceUniqueIdentifier, parameters[0].Value);
        Assert.Equal("Ice", parameters[1].Value);
        Assert.Equal("", parameters[2].Value);
        Assert.Equal(["userId"], sdk.Events[^1].Parameters!.Select(p => p.Key));
        // Four warnings over both posts, as many as the entries dropped: the reserved key, the
        // empty key, the repeated key and the unpaired one.
        Assert.Equal(4, host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics: event 'GameMode'", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("factory")]
    [InlineData(nameof(IAnalyticsSdk.GetClient))]
    [InlineData(nameof(IAnalyticsSdk.SetLogEnabled))]
    [InlineData(nameof(IAnalyticsClient.StartSession))]
    [InlineData(nameof(IAnalyticsClient.SetUserId))]
    [InlineData(nameof(IAnalyticsClient.LogEvent))]
    public void A_throwing_SDK_never_stops_the_poster(string failingOperation)
    {
        var sdk = new FakeAnalyticsSdk { ThrowOn = failingOperation };
        using var host = ServiceHost.Start(
            _ => ServiceHost.Add<FlurryController>("Analytics"),
            register: _ =>
            {
                if (failingOperation == "factory")
                {
                    FlurryController.SdkFactory = () => throw new InvalidOperationException("no SDK on this machine");
                }
                else
                {
                    FlurryController.SdkFactory = () => sdk;
                }
            });

        // Counts the posts that returned. An exception escaping from one would end the test before
        // the next increment.
        var carriedOn = 0;
        Instance!.PostEvent(EventID.LevelComplete, false);
        carriedOn++;
        Instance.PostEvent(EventID.PlayerRetry, true, "level", "3");
        carriedOn++;
        Instance.PostEvent(EventID.PlayerRetry, true, "level", "3");
        carriedOn++;

        Assert.Equal(3, carriedOn);
        Assert.True(host.Engine.Log.ErrorCount > 0);
        // One-shot flags are set even when the send fails, so an event lost this way is not tried
        // again on a later post or launch.
        Assert.Equal(1, StoredSettings.GetInt("GameFirstLaunch"));
        Assert.Equal(1, StoredSettings.GetInt("PlayerRetry"));
        // In these cases there is no client, or the client refuses the event, so the send itself
        // must be reported as failed. For the other operations only the survival of the game is
        // checked.
        if (failingOperation is "factory" or nameof(IAnalyticsSdk.GetClient) or nameof(IAnalyticsClient.LogEvent))
        {
            Assert.Contains("Flurry event status : PlayerRetry : Failed", host.LogLines);
        }

        // The one-shot post is not repeated after its failed send.
        Assert.Single(host.LogLines, l => l.StartsWith("Flurry event status : PlayerRetry", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_SDK_appends_one_JSON_line_per_event_to_the_data_folder()
    {
        // No fake is passed, so the events go through the local SDK to a real file.
        using var host = ServiceHost.Start(_ => ServiceHost.Add<FlurryController>("Analytics"));
        Instance!.PostEvent(EventID.LevelNo, false);
        Instance.PostEvent(EventID.KeyPress, false, "Press", "H");

        var lines = File.ReadAllLines(Path.Combine(host.Host.DataDirectory, LocalAnalyticsSdk.FileName));
        // The first-launch event is written during start, which makes three lines with the two
        // posts.
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["GameFirstLaunch", "LevelNo", "KeyPress"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(StoredSettings.GetString(GuestLoginNameKey), events[0].GetProperty("parameters").GetProperty("name").GetString());
        // An event sent by name alone still has a parameters object, only an empty one, so a
        // reader of the file need not test for its absence.
        Assert.Empty(events[1].GetProperty("parameters").EnumerateObject());
        Assert.Equal("H", events[2].GetProperty("parameters").GetProperty("Press").GetString());
        var session = events[0].GetProperty("session").GetString();
        Assert.False(string.IsNullOrEmpty(session));
        Assert.All(events, e => Assert.Equal(session, e.GetProperty("session").GetString()));
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_fails_the_send_and_play_goes_on()
    {
        var folder = ServiceHost.NewDataDirectory();
        try
        {
            // A folder where the file should be: every append fails.
            Directory.CreateDirectory(Path.Combine(folder, LocalAnalyticsSdk.FileName));
            using var host = ServiceHost.Start(_ => ServiceHost.Add<FlurryController>("Analytics"), folder);
            Instance!.PostEvent(EventID.KeyPress, false, "Press", "F");

            Assert.Contains("Flurry event status : KeyPress : Failed", host.LogLines);
            Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(LocalAnalyticsSdk.FileName, StringComparison.Ordinal));
            // The flag is set although the event never reached the disk.
            Assert.Equal(1, StoredSettings.GetInt("GameFirstLaunch"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
