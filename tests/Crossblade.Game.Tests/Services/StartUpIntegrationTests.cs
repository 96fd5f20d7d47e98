/*
 * Loads a scene holding the two service components into a real Engine and checks what they ask of
 * their SDKs. The SDKs and the component instances sit in static fields, so the constructor clears
 * the instances and plugs in recorders, and Dispose puts desktop SDKs back. Whatever a test
 * changes in those statics or in a recorder has to be set before LoadScene, because the first SDK
 * calls are already expected by the time it returns. After that, Run advances frames and the test
 * compares the recorded calls, the log and the game clock.
 */
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Game.Tests.Services;

/// <summary>The analytics and social services start once per run of the application, across scene reloads.</summary>
public sealed class StartUpIntegrationTests : IDisposable
{
    /// <summary>
    /// Sixty frames to the second, so Run(30) covers half a second of unfrozen game time.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly DebugLog _log = new();
    private readonly Engine _engine;
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingSocial _social = new();

    public StartUpIntegrationTests()
    {
        // Statics outlive a test, and an instance left over from another engine could pass for the
        // running service, just as the first one does across reloads.
        IDFAManager.instance = null;
        SocialSdkInitializer.instance = null;
        IDFAManager.analyticsSdk = _analytics;
        SocialSdkInitializer.socialSdk = _social;
        _engine = new Engine(new EngineOptions { Log = _log });
        // Runs again on each reload, so new service nodes are made beside the surviving ones.
        // Level is a plain node that does not survive, which lets a test tell that a reload took
        // place.
        _engine.SceneBuilder = engine =>
        {
            engine.Scene.CreateNode("IDFAManager").AddComponent<IDFAManager>();
            engine.Scene.CreateNode("SocialSdkInitializer").AddComponent<SocialSdkInitializer>();
            engine.Scene.CreateNode("Level");
        };
    }

    public void Dispose()
    {
        IDFAManager.analyticsSdk = new DesktopAnalyticsSdk();
        SocialSdkInitializer.socialSdk = new DesktopSocialSdk();
        // One test sets this to true, and the desktop test expects false without setting it, so it
        // has to be put back here.
        IDFAManager.runningOnIPhone = OperatingSystem.IsIOS();
        IDFAManager.instance = null;
        SocialSdkInitializer.instance = null;
    }

    private sealed class RecordingAnalytics : IAnalyticsSdk
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Kept so that a test can give the tracking answer later, at a moment of its own choosing.
        /// </summary>
        public ITrackingAuthorizationListener? listener;

        public void Initialize() => calls.Add("Initialize");

        public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
        {
            calls.Add("RequestTrackingAuthorization");
            this.listener = listener;
        }
    }

    private sealed class RecordingSocial : ISocialSdk
    {
        public readonly List<string> calls = new();
        public bool startsWell = true;
        public Action<bool>? onGameShownChanged;

        public bool IsInitialized { get; set; }

        public void Initialize(Action initCallback, Action<bool> onGameShownChanged)
        {
            calls.Add("Initialize");
            this.onGameShownChanged = onGameShownChanged;
            // Set before the callback, so code run by the callback already sees the outcome. With
            // startsWell false the callback still comes, but IsInitialized stays false: that is
            // the failed start.
            IsInitialized = startsWell;
            initCallback();
        }

        public void ReportAppActivation() => calls.Add("ReportAppActivation");
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _engine.Step(Dt);
    }

    private int Count<T>() where T : class
    {
        var found = new List<T>();
        _engine.Scene.FindAll(found);
        return found.Count;
    }

    [Fact]
    public void Start_up_runs_once_and_both_components_survive_reloads_without_copies()
    {
        _engine.LoadScene();
        var idfa = IDFAManager.instance!;
        var social = SocialSdkInitializer.instance!;
        Run(2);

        for (int reload = 0; reload < 2; reload++)
        {
            // Looked up anew each round, since every reload makes another Level. Its death proves
            // the reload happened; without that, the counts of one below would also hold if the
            // request did nothing.
            var level = _engine.Scene.Roots.Single(n => n.Name == "Level");
            _engine.Scene.RequestReload();
            Run(2);
            Assert.False(level.IsAlive);
        }

        Assert.Same(idfa, IDFAManager.instance);
        Assert.Same(social, SocialSdkInitializer.instance);
        Assert.True(idfa.Node.IsAlive && social.Node.IsAlive);
        Assert.Equal(1, Count<IDFAManager>());
        Assert.Equal(1, Count<SocialSdkInitializer>());
        // The whole list is compared, so a second start after either reload would show as an extra
        // entry.
        Assert.Equal(new[] { "Initialize" }, _analytics.calls);
        Assert.Equal(new[] { "Initialize", "ReportAppActivation" }, _social.calls);
        Assert.DoesNotContain(SocialSdkInitializer.FailureLine, _log.Lines);
    }

    [Theory]
    [InlineData(nameof(ITrackingAuthorizationListener.OnTrackingNotDetermined))]
    [InlineData(nameof(ITrackingAuthorizationListener.OnTrackingRestricted))]
    [InlineData(nameof(ITrackingAuthorizationListener.OnTrackingDenied))]
    [InlineData(nameof(ITrackingAuthorizationListener.OnTrackingAuthorized))]
    public void On_the_iPhone_analytics_starts_on_the_tracking_answer_whatever_it_is(string answer)
    {
        IDFAManager.runningOnIPhone = true;
        _engine.LoadScene();
        Assert.Equal(new[] { "RequestTrackingAuthorization" }, _analytics.calls);
        Assert.Same(IDFAManager.instance, _analytics.listener);

        // The answers take no arguments, so one reflected call by name covers all four cases.
        typeof(ITrackingAuthorizationListener).GetMethod(answer)!.Invoke(_analytics.listener, null);
        Assert.Equal(new[] { "RequestTrackingAuthorization", "Initialize" }, _analytics.calls);
    }

    [Fact]
    public void A_failed_social_start_is_logged_and_the_game_carries_on()
    {
        _social.startsWell = false;
        _engine.LoadScene();
        Run(3);

        // Three frames have run, so a failure logged on each frame would break this check.
        Assert.Single(_log.Lines, l => l == SocialSdkInitializer.FailureLine);
        Assert.Equal(new[] { "Initialize" }, _social.calls);
        Assert.Equal(1f, _engine.Clock.TimeScale);
        Assert.True(_engine.Clock.Time > 0);
    }

    [Fact]
    public void An_already_started_social_service_only_hears_of_the_activation()
    {
        _social.IsInitialized = true;
        _engine.LoadScene();
        Assert.Equal(new[] { "ReportAppActivation" }, _social.calls);
    }

    [Fact]
    public void Hiding_the_game_freezes_game_time_and_showing_it_resumes()
    {
        _engine.LoadScene();
        Run(1);
        // Set only when Initialize is called, so the social service must have been started from
        // not initialised.
        var shown = _social.onGameShownChanged!;

        shown(false);
        Assert.Equal(0f, _engine.Clock.TimeScale);
        double frozenAt = _engine.Clock.Time;
        Run(30);
        Assert.Equal(frozenAt, _engine.Clock.Time);

        shown(true);
        Assert.Equal(1f, _engine.Clock.TimeScale);
        Run(30);
        // 30 frames of 1/60 s add 0.5 s to the frozen time, with none of the hidden frames made
        // up. Five decimals leave room for float rounding.
        Assert.Equal(frozenAt + 0.5, _engine.Clock.Time, 5);
    }

    [Fact]
    public void On_the_desktop_both_services_start_quietly()
    {
        IDFAManager.analyticsSdk = new DesktopAnalyticsSdk();
        // Held in a local so that its state can be read once the component has used it.
        var desktopSocial = new DesktopSocialSdk();
        SocialSdkInitializer.socialSdk = desktopSocial;
        _engine.LoadScene();
        Run(1);

        Assert.False(IDFAManager.runningOnIPhone);
        Assert.True(desktopSocial.IsInitialized);
        Assert.Empty(_log.Lines);
    }
}
