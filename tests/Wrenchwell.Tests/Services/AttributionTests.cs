/*
 * Checks how attribution follows the player's analytics choice and what it leaves in the event
 * file and the log. Each test builds a ServicesWorld, adds an AttributionManager to a new
 * GameObject and runs a frame so that the manager starts. Events then go through the manager's
 * static send methods, and the results are read from its static Instance, the attribution sink
 * file and the world's log. The world has to exist before the manager is added, because the
 * manager works on the state that the world sets up.
 */
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

public class AttributionTests
{
    private static AttributionManager StartManager(ServicesWorld world)
    {
        // The frame is what starts the manager, so Instance is only looked at after it. A test
        // that must change a field before the start adds the component by hand instead.
        AttributionManager manager = new GameObject(nameof(AttributionManager)).AddComponent<AttributionManager>();
        world.Host.Frame();
        return manager;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_client_is_opted_in_exactly_while_analytics_is_on(bool analyticsOn)
    {
        using var world = new ServicesWorld(withAds: false, analyticsOn: analyticsOn);
        StartManager(world);

        // Switched-off analytics still gives an Instance. The choice shows in isOptedIn, not in a
        // missing client.
        Assert.NotNull(AttributionManager.Instance);
        Assert.Equal(analyticsOn, AttributionManager.Instance!.isOptedIn);
        Assert.False(AttributionManager.Instance.isConnected, "it never connects on its own");

        AttributionManager.SendEvent("Tutorial_HiBoss");
        AttributionManager.SendEventWithValue("Dismonds_Bought", "80");

        // The same two sends are made in both cases. Opted in, both names arrive in the order
        // sent; opted out, the sink stays empty and the log line is missing too.
        Assert.Equal(analyticsOn ? new[] { "Tutorial_HiBoss", "Dismonds_Bought" } : Array.Empty<string>(),
            ServicesWorld.SinkNames(AnalyticsFiles.AttributionEventsFile));
        Assert.Equal(analyticsOn, world.Log.Contains("ATTRIBUTION: SendEvent Tutorial_HiBoss"));
    }

    [Fact]
    public void The_client_keeps_its_opt_in_state_across_restarts_and_follows_the_choice_on_return_from_background()
    {
        // Both worlds must use the same data folder for the stored state to carry over, and the
        // Guid keeps parallel runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "wrenchwell-attribution-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new ServicesWorld(withAds: false, analyticsOn: true, dataPath: folder))
            {
                StartManager(first);
                // The new choice is saved while the manager is already running. The pause and
                // resume after it are the return from background on which the client must pick the
                // choice up.
                first.Privacy.SaveAnalyticsOff();
                first.Host.Runtime.NotifyPause(true);
                first.Host.Runtime.NotifyPause(false);
                Assert.False(AttributionManager.Instance!.isOptedIn);
            }

            // No analytics choice is passed here, so the off state asserted next comes from what
            // the first world stored in the folder.
            using var second = new ServicesWorld(withAds: false, dataPath: folder);
            Assert.False(second.Privacy.analyticsOn);
            // The client is fetched by key without any manager, so its opt-in state can only be
            // the stored one.
            AttributionClient client = AttributionSdk.GetClient(AnalyticsSettings.attributionApiKey)!;
            Assert.False(client.isOptedIn, "a new run starts with the stored state");

            client.Connect();
            // Even a connected client writes nothing while opted out: neither the connect nor the
            // event reaches the sink.
            client.SendEvent("early");
            Assert.Empty(ServicesWorld.ReadSink(AnalyticsFiles.AttributionEventsFile));

            second.Privacy.SaveAnalyticsOn();
            second.Host.Runtime.NotifyPause(true);
            second.Host.Runtime.NotifyPause(false);
            Assert.False(client.isOptedIn, "no manager yet: nobody changes the state");
            StartManager(second);
            // The manager gets the very client fetched earlier for this key, so its opt-in is
            // visible through the older reference as well.
            Assert.Same(client, AttributionManager.Instance);
            Assert.True(client.isOptedIn);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var world = new ServicesWorld(withAds: false);
        AttributionManager first = StartManager(world);
        AttributionManager second = StartManager(world);
        // StartManager has already run one frame for the second manager. This further one gives
        // its removal time to complete before the check.
        world.Host.Frame();

        Assert.True(second.gameObject.destroyed);
        SceneManager.LoadScene(Wrenchwell.Core.GameManager.GameSceneName);
        world.Host.Frames(2);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void The_api_keys_are_never_logged_or_written()
    {
        using var world = new ServicesWorld(withAds: false);
        AttributionManager manager = StartManager(world);
        // The second manager brings the second key into use, so the search below covers both keys.
        // It starts in the frames that follow.
        new GameObject(nameof(SecondAttributionManager)).AddComponent<SecondAttributionManager>();
        manager.TestConnect();
        AttributionManager.SendEvent("RateYesPressed");
        world.Host.Frames(2);

        Assert.True(AttributionManager.Instance!.isConnected);
        // Finding the connect record shows that the sink was really written, so the search for
        // keys does not pass merely because there is no output.
        Assert.Contains(ServicesWorld.ReadSink(AnalyticsFiles.AttributionEventsFile), r => r.Kind == "connect");
        foreach (string key in new[] { AnalyticsSettings.attributionApiKey, AnalyticsSettings.secondAttributionApiKey })
        {
            Assert.DoesNotContain(world.Log, line => line.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(Directory.EnumerateFiles(world.Host.DataPath, "*", SearchOption.AllDirectories),
                file => File.ReadAllText(file).Contains(key, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The refused keys are one of 31 characters, one in lower case and one with a hyphen. The
    /// accepted one has 32 upper-case letters and digits.
    /// </summary>
    [Theory]
    [InlineData("W7R3NCHW3LL0ATTR1BUT10NK3Y0000A", false)]
    [InlineData("w7r3nchw3ll0attr1but10nk3y0000a1", false)]
    [InlineData("W7R3NCHW3LL0ATTR1BUT10NK3Y0000-1", false)]
    [InlineData("W7R3NCHW3LL0ATTR1BUT10NK3Y0000A1", true)]
    public void A_malformed_api_key_leaves_attribution_off(string key, bool valid)
    {
        using var world = new ServicesWorld(withAds: false);
        AttributionManager manager = new GameObject(nameof(AttributionManager)).AddComponent<AttributionManager>();
        // The key is replaced before the first frame, so the manager already starts with it.
        manager.API_KEY = key;
        world.Host.Frame();

        Assert.Equal(valid, AttributionManager.Instance is not null);
        // With a refused key, sending and connecting must do nothing without throwing: no sink
        // file appears, and the log names the key's length.
        AttributionManager.SendEvent("videoTotal");
        manager.TestConnect();
        Assert.Equal(valid, File.Exists(AnalyticsFiles.PathOf(AnalyticsFiles.AttributionEventsFile)));
        Assert.Equal(!valid, world.Log.Any(l => l.Contains("API key is not 32", StringComparison.Ordinal)));
    }
}
