/*
 * Checks that the static preset calls on HapticManager each send one request to a haptic facility,
 * and which facility that is. The constructor builds a new engine whose facility reports to a
 * recording output, and tests then add managers as scene components. The calls take no manager, so
 * they find theirs through the static instance, which has to be cleared before each test.
 */
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Haptics;

namespace Crossblade.Game.Tests.Services;

/// <summary>Preset calls reach the haptic facility one request each, and the settings switch gates them.</summary>
public class HapticManagerTests
{
    private readonly Engine _engine;
    private readonly RecordingOutput _felt = new();

    public HapticManagerTests()
    {
        // The static field outlives the test that set it, while xUnit makes a new object of this
        // class for each case, so clearing it here keeps a manager from an earlier engine out of
        // this one.
        HapticManager.instance = null;
        _engine = new Engine();
        _engine.Haptics.AddOutput(_felt);
    }

    private sealed class RecordingOutput : IHapticOutput
    {
        public readonly List<HapticPreset> played = new();

        public void Play(HapticPreset preset) => played.Add(preset);
    }

    private HapticManager AddManager() => _engine.Scene.CreateNode("HapticManager").AddComponent<HapticManager>();

    public static TheoryData<string, HapticPreset> Presets => new()
    {
        { nameof(HapticManager.Selection), HapticPreset.Selection },
        { nameof(HapticManager.Success), HapticPreset.Success },
        { nameof(HapticManager.Warning), HapticPreset.Warning },
        { nameof(HapticManager.Failure), HapticPreset.Failure },
        { nameof(HapticManager.Light), HapticPreset.LightImpact },
        { nameof(HapticManager.Medium), HapticPreset.MediumImpact },
        { nameof(HapticManager.Heavy), HapticPreset.HeavyImpact },
        { nameof(HapticManager.Rigid), HapticPreset.RigidImpact },
        { nameof(HapticManager.Soft), HapticPreset.SoftImpact },
    };

    /// <summary>
    /// The empty type list picks the overload without parameters, and the null target works because
    /// the presets are static. A name that matches no such method throws, so a row cannot pass
    /// without calling anything.
    /// </summary>
    private static void Call(string operation) =>
        typeof(HapticManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(null, null);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_call_makes_exactly_one_request_for_its_pattern(string operation, HapticPreset expected)
    {
        AddManager();
        Call(operation);
        Assert.Equal(new[] { expected }, _felt.played);
    }

    [Fact]
    public void Switching_haptics_off_silences_every_preset_and_switching_on_restores_them_at_once()
    {
        var manager = AddManager();
        Assert.Same(_engine.Haptics, manager.hapticReceiver);
        Assert.True(HapticManager.IsHapticFeedbackEnabled());

        HapticManager.EnableHapticFeedback(false);
        Assert.False(HapticManager.IsHapticFeedbackEnabled());
        Assert.False(_engine.Haptics.Enabled);
        foreach (var (operation, _) in Presets.Select(row => ((string)row[0], (HapticPreset)row[1]))) Call(operation);
        Assert.Empty(_felt.played);

        HapticManager.EnableHapticFeedback(true);
        // One call after nine silenced ones must leave exactly one entry, which shows that the
        // silenced requests were dropped and not queued.
        HapticManager.Heavy();
        Assert.Equal(new[] { HapticPreset.HeavyImpact }, _felt.played);
    }

    [Fact]
    public void The_last_manager_created_is_the_one_in_use_with_its_authored_receiver()
    {
        AddManager();
        var own = new HapticFacility();
        // The receiver assigned in the callback must survive creation, whereas a manager without
        // one is given the engine's facility.
        var last = _engine.Scene.CreateNode("Another").AddComponent<HapticManager>(m => m.hapticReceiver = own);
        Assert.Same(last, HapticManager.instance);
        Assert.Same(own, last.hapticReceiver);

        HapticManager.EnableHapticFeedback(false);
        Assert.False(own.Enabled);
        // The switch acts on the receiver of the manager in use, so the engine's own facility
        // stays enabled.
        Assert.True(_engine.Haptics.Enabled);
    }

    [Fact]
    public void Without_a_live_manager_the_engine_s_facility_is_used()
    {
        var manager = AddManager();
        _engine.Scene.DestroyImmediate(manager.Node);

        HapticManager.EnableHapticFeedback(false);
        Assert.False(_engine.Haptics.Enabled);
        HapticManager.EnableHapticFeedback(true);
        HapticManager.Rigid();
        Assert.Equal(new[] { HapticPreset.RigidImpact }, _felt.played);
    }
}
