using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Scene;

public class LifecycleTests
{
    private static LoggingComponent Attach(Node node, List<string> log) =>
        node.AddComponent<LoggingComponent>(c => { c.Log = log; c.Label = node.Name; });

    private static List<string> Take(List<string> log)
    {
        var copy = new List<string>(log);
        log.Clear();
        return copy;
    }

    [Fact]
    public void A_small_tree_gets_its_steps_in_order_through_activation_deactivation_and_destruction()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var root = new Node("R");
        var a = new Node("A");
        var b = new Node("B");
        a.SetParent(root);
        b.SetParent(root);
        b.SetActive(false);
        var rc = Attach(root, log);
        var ac = Attach(a, log);
        Attach(b, log);

        // Entering the scene: every active component is created before any is enabled, parent first;
        // the inactive child gets nothing.
        engine.Scene.AddRoot(root);
        Assert.Equal(new[] { "R.Create", "A.Create", "R.Enable", "A.Enable" }, Take(log));

        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "R.Start", "A.Start", "R.Update", "A.Update", "R.Late", "A.Late" }, Take(log));

        // The inactive child is activated between frames: created and enabled at once, started next frame.
        b.SetActive(true);
        Assert.Equal(new[] { "B.Create", "B.Enable" }, Take(log));
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "B.Start", "R.Update", "A.Update", "B.Update", "R.Late", "A.Late", "B.Late" }, Take(log));

        // Deactivated from inside an earlier component's update: disabled at once, not updated this frame.
        ac.DuringNextUpdate = () => b.SetActive(false);
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "R.Update", "A.Update", "B.Disable", "R.Late", "A.Late" }, Take(log));

        // Destroyed at the end of the frame: it still updates this frame, then is disabled and destroyed.
        bool presentDuringFrame = false;
        rc.DuringNextUpdate = () =>
        {
            engine.Scene.Destroy(a);
            presentDuringFrame = a.IsPresent();
        };
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "R.Update", "A.Update", "R.Late", "A.Late", "A.Disable", "A.Destroy" }, Take(log));
        Assert.True(presentDuringFrame);
        Assert.False(a.IsPresent());
        Assert.False(ac.IsPresent());

        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "R.Update", "R.Late" }, Take(log));

        // Destroyed at once with an inactive child below it: the active root is disabled, then the
        // destroy steps run children first. The child was disabled before and is not disabled again.
        engine.Scene.DestroyImmediate(root);
        Assert.Equal(new[] { "R.Disable", "B.Destroy", "R.Destroy" }, Take(log));
        Assert.False(root.IsPresent());
        Assert.False(b.IsPresent());
        Assert.Empty(engine.Scene.Roots);

        engine.Run(3);
        Assert.Empty(log);
    }

    [Fact]
    public void A_component_added_during_an_update_is_started_and_updated_from_the_next_frame()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var host = Attach(engine.Scene.CreateNode("H"), log);
        engine.Step(TestEngine.Frame);
        log.Clear();

        host.DuringNextUpdate = () =>
        {
            var node = engine.Scene.CreateNode("N");
            Attach(node, log);
        };
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "H.Update", "N.Create", "N.Enable", "H.Late" }, Take(log));

        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "N.Start", "H.Update", "N.Update", "H.Late", "N.Late" }, Take(log));
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_across_disable_and_enable()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var c = Attach(engine.Scene.CreateNode("C"), log);

        // Disabled before its first frame: the start waits for the enable.
        c.Enabled = false;
        engine.Run(2);
        Assert.DoesNotContain("C.Start", log);
        c.Enabled = true;
        engine.Step(TestEngine.Frame);
        c.Enabled = false;
        c.Enabled = true;
        c.Node.SetActive(false);
        c.Node.SetActive(true);
        engine.Run(2);

        Assert.Single(log, "C.Start");
        Assert.Single(log, "C.Create");
        Assert.True(log.IndexOf("C.Start") < log.IndexOf("C.Update"));
    }

    [Fact]
    public void Disabled_components_and_components_on_inactive_nodes_are_not_updated()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var parent = engine.Scene.CreateNode("P");
        var child = engine.Scene.CreateNode("K", parent);
        var disabled = Attach(engine.Scene.CreateNode("D"), log);
        Attach(child, log);
        engine.Step(TestEngine.Frame);
        log.Clear();

        disabled.Enabled = false;
        parent.SetActive(false); // the child's own flag stays on; its parent hides it
        engine.Run(3);
        Assert.Equal(new[] { "D.Disable", "K.Disable" }, log);

        log.Clear();
        disabled.Enabled = true;
        parent.SetActive(true);
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "D.Enable", "K.Enable", "D.Update", "K.Update", "D.Late", "K.Late" }, log);
    }
}
