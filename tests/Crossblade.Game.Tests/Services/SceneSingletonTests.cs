using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Services;

/// <summary>
/// A scene singleton's later copy claims the instance or yields to the earlier one by its policy;
/// an earlier one that was destroyed, or that lives in another engine, is no instance.
/// </summary>
public sealed class SceneSingletonTests
{
    private readonly Engine _engine = new();

    // The probe's instance is this class's alone; each case starts without one.
    public SceneSingletonTests() => Probe.instance = null;

    public enum Earlier
    {
        Live,
        Destroyed,
        InAnotherEngine,
    }

    private sealed class Probe(SingletonPolicy policy, bool keepsAcrossReloads = false) : SceneSingleton<Probe>
    {
        public int claims;

        protected override SingletonPolicy Policy => policy;

        protected override bool KeepsAcrossReloads => keepsAcrossReloads;

        protected override void OnClaimed() => claims++;

        public static Probe? In(Engine engine) => LiveIn(engine);
    }

    private static Probe Add(Engine engine, string name, SingletonPolicy policy, bool keeps = false) =>
        engine.Scene.CreateNode(name).AddComponent(new Probe(policy, keeps));

    [Theory]
    [InlineData(SingletonPolicy.NewestClaims, Earlier.Live, true, true)]
    [InlineData(SingletonPolicy.FirstKept, Earlier.Live, false, true)]
    [InlineData(SingletonPolicy.FirstKeptCopiesLeave, Earlier.Live, false, false)]
    [InlineData(SingletonPolicy.FirstKept, Earlier.Destroyed, true, true)]
    [InlineData(SingletonPolicy.FirstKeptCopiesLeave, Earlier.Destroyed, true, true)]
    [InlineData(SingletonPolicy.FirstKept, Earlier.InAnotherEngine, true, true)]
    [InlineData(SingletonPolicy.FirstKeptCopiesLeave, Earlier.InAnotherEngine, true, true)]
    public void A_later_copy_claims_or_yields_by_its_policy(SingletonPolicy policy, Earlier earlier, bool laterClaims, bool laterStays)
    {
        // The earlier one in another engine is made there while that engine is the current one; the
        // later copy's own engine decides, not whichever engine happens to be current.
        var firstEngine = earlier == Earlier.InAnotherEngine ? new Engine() : _engine;
        var first = Add(firstEngine, "First", policy);
        if (earlier == Earlier.Destroyed) _engine.Scene.DestroyImmediate(first.Node);

        var later = Add(_engine, "Later", policy);
        _engine.Step(1f / 60f);

        Assert.Same(laterClaims ? later : first, Probe.instance);
        Assert.Equal(laterClaims ? 1 : 0, later.claims);
        Assert.Equal(1, first.claims);
        Assert.Equal(laterStays, later.Node.IsAlive);
        Assert.Equal(earlier != Earlier.Destroyed, first.Node.IsAlive);
        Assert.Same(laterClaims ? later : earlier == Earlier.Live ? first : null, Probe.In(_engine));
        if (earlier == Earlier.InAnotherEngine) Assert.Null(Probe.In(firstEngine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_instance_outlives_reloads_and_the_copy_a_reload_brings_leaves(bool keeps)
    {
        _engine.SceneBuilder = engine => Add(engine, "Probe", SingletonPolicy.FirstKeptCopiesLeave, keeps);
        _engine.LoadScene();
        var first = Probe.instance!;

        for (int reload = 0; reload < 2; reload++)
        {
            _engine.Scene.RequestReload();
            _engine.Step(1f / 60f);
            _engine.Step(1f / 60f);
        }

        var probes = new List<Probe>();
        _engine.Scene.FindAll(probes);
        var live = Assert.Single(probes);
        Assert.Same(live, Probe.instance);
        Assert.Equal(keeps, ReferenceEquals(first, live));
        Assert.Equal(keeps, first.Node.IsAlive);
        Assert.Equal(1, live.claims);
    }
}
