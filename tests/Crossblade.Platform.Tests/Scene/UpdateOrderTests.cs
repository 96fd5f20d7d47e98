/*
 * Checks the order in which the engine runs component updates: lower UpdateOrder first, and
 * creation order among equals, however late a component was enabled. The components write their
 * steps to a shared log, and Ran reduces it to the labels that ran one step, such as "B A D C",
 * for comparison with the expected string. Tests step the engine once to get the starts out of the
 * way, clear the log and judge a later frame. Besides the table of fixed setups, they cover
 * changes made between frames and from inside a running update.
 */
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Scene;

/// <summary>Updates and late updates run by <see cref="Component.UpdateOrder"/>, then in creation order.</summary>
public class UpdateOrderTests
{
    // A component of the table: its label, its order, and whether it is switched off right after it
    // is made and on again only once every component has been made (so it is enabled last).
    public static TheoryData<string, string[], string> Orders => new()
    {
        { "equal orders run as they were made", new[] { "A", "B", "C" }, "A B C" },
        { "a lower order runs first", new[] { "A", "B-1", "C+1", "D" }, "B A D C" },
        { "equal orders among others keep creation order", new[] { "A+1", "B-1", "C+1", "D-1", "E" }, "B D E A C" },
        { "enabled after one made later, it still runs before it", new[] { "A!", "B", "C" }, "A B C" },
        { "an order runs first however late it was enabled", new[] { "A", "B", "C-1!" }, "C A B" },
        { "several enabled late keep their creation order", new[] { "A!", "B", "C!", "D" }, "A B C D" },
        { "switched off while it is set up, before it hangs on its node", new[] { "A", "B~", "C" }, "A C" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Components_run_by_their_order_then_as_they_were_made(string why, string[] components, string expected)
    {
        // Each entry is a label, an optional signed order and an optional mark. "C-1!" gives label
        // C, order -1, enabled last; "B~" gives label B, order 0, switched off during setup and
        // left off.
        var engine = TestEngine.Create();
        var log = new List<string>();
        var node = engine.Scene.CreateNode("N");
        var enabledLast = new List<LoggingComponent>();
        foreach (var entry in components)
        {
            bool late = entry.EndsWith('!');
            bool off = entry.EndsWith('~');
            string text = entry.TrimEnd('!', '~');
            // The sign stays with the number, since int.Parse accepts "+1" as well as "-1".
            // Without a sign the index is -1 and the order is 0.
            int sign = text.IndexOfAny(new[] { '+', '-' });
            var c = node.AddComponent<LoggingComponent>(x =>
            {
                x.Log = log;
                x.Label = sign < 0 ? text : text[..sign];
                x.UpdateOrder = sign < 0 ? 0 : int.Parse(text[sign..]);
                if (off) x.Enabled = false;
            });
            if (late)
            {
                // The component has already been added and enabled here, so this is a true
                // switch-off, unlike the '~' case, where it is off before it is attached.
                c.Enabled = false;
                enabledLast.Add(c);
            }
        }
        // Enabling only now makes the enable order differ from the creation order. For "A!", "B",
        // "C!", "D" the last enables come in the order B, D, A, C, yet A B C D must run.
        foreach (var c in enabledLast) c.Enabled = true;

        engine.Step(TestEngine.Frame);
        // Without the clear, the updates of the first frame would be counted too and each label
        // would appear twice.
        log.Clear();
        engine.Step(TestEngine.Frame);

        Assert.True(expected == Ran(log, "Update"), $"{why}: updates ran {Ran(log, "Update")}, not {expected}");
        Assert.True(expected == Ran(log, "Late"), $"{why}: late updates ran {Ran(log, "Late")}, not {expected}");
    }

    [Fact]
    public void Disabling_and_enabling_between_frames_keeps_a_component_in_its_place()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var node = engine.Scene.CreateNode("N");
        var a = node.AddComponent<LoggingComponent>(c => { c.Label = "A"; c.Log = log; });
        node.AddComponent<LoggingComponent>(c => { c.Label = "B"; c.Log = log; });
        engine.Step(TestEngine.Frame);
        a.Enabled = false;
        // A frame runs without A, so its return really is an insertion into an order that was
        // walked without it.
        engine.Step(TestEngine.Frame);
        a.Enabled = true;
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("A B", Ran(log, "Update"));
    }

    [Fact]
    public void A_changed_order_takes_effect_from_the_next_walk_and_never_disturbs_the_one_running()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var node = engine.Scene.CreateNode("N");
        var a = node.AddComponent<LoggingComponent>(c => { c.Label = "A"; c.Log = log; });
        var b = node.AddComponent<LoggingComponent>(c => { c.Label = "B"; c.Log = log; });
        var c = node.AddComponent<LoggingComponent>(c => { c.Label = "C"; c.Log = log; });
        engine.Step(TestEngine.Frame);

        // A moves itself behind the others from inside its update: this frame's walk goes on as it was.
        a.DuringNextUpdate = () => a.UpdateOrder = 5;
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("A B C", Ran(log, "Update"));
        // The late walk begins after A changed its order, so it already puts A last, in the same
        // frame whose update walk kept the old order.
        Assert.Equal("B C A", Ran(log, "Late"));

        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("B C A", Ran(log, "Update"));

        // Set between frames, and back to equal orders: creation order again.
        c.UpdateOrder = -1;
        // A and B are now equal at 0. A comes first because it was made first, although its order
        // was the last to be set.
        a.UpdateOrder = 0;
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("C A B", Ran(log, "Update"));
        c.UpdateOrder = 0;
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("A B C", Ran(log, "Update"));
        Assert.Equal(0, b.UpdateOrder);
    }

    [Fact]
    public void A_component_made_during_an_update_joins_in_its_place_from_the_next_frame()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var node = engine.Scene.CreateNode("N");
        var a = node.AddComponent<LoggingComponent>(c => { c.Label = "A"; c.Log = log; });
        node.AddComponent<LoggingComponent>(c => { c.Label = "B"; c.Log = log; });
        engine.Step(TestEngine.Frame);
        // Order -1 would put the new component ahead of A, whose update is still running. It has
        // to wait for the next frame and then take the first place.
        a.DuringNextUpdate = () => node.AddComponent<LoggingComponent>(c => { c.Label = "First"; c.Log = log; c.UpdateOrder = -1; });
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("A B", Ran(log, "Update"));
        log.Clear();
        engine.Step(TestEngine.Frame);
        Assert.Equal("First A B", Ran(log, "Update"));
    }

    // The labels of the components whose step ran, in the order they ran.
    private static string Ran(List<string> log, string step) =>
        string.Join(' ', log.Where(e => e.EndsWith("." + step, StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]));
}
