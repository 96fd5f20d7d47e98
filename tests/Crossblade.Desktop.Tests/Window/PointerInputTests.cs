/*
 * Replays scripted window frames through PointerInput into an Engine's pointer and compares the
 * resulting events, written as text, with expected lines. Each frame runs in a fixed order:
 * BeginSample, the changes, the contacts still held, EndSample, then one engine step, after which
 * the frame's events are read. One PointerInput lives through a whole case, so what was held in
 * one frame decides what the next frame reports. A separate test covers sampling while there is no
 * game to receive events.
 */
using System.Numerics;
using Crossblade.Desktop.Window;
using Crossblade.Platform;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>What the window saw held, frame by frame, against the pointer events the game receives.</summary>
public sealed class PointerInputTests
{
    /// <summary>
    /// Window y counts down from the top and game y counts up from the bottom, so expected y is
    /// Height minus window y: 100 becomes 900.
    /// </summary>
    private const int Height = 1000;

    /// <summary>
    /// One frame: the contacts held (pointer id, window x, window y from the top) and, before them,
    /// the presses ('d') and releases ('u') the window saw since the last frame, in order.
    /// </summary>
    public sealed record Held(params (int Id, float X, float Y)[] Contacts)
    {
        /// <summary>
        /// Empty unless a case sets it, so frames without it make PointerInput find presses and
        /// releases from the held contacts alone.
        /// </summary>
        public (char Kind, int Id, float X, float Y)[] Changes { get; init; } = [];

        /// <summary>
        /// A record's generated text would show the arrays only as type names. This gives changes
        /// first, then contacts: a quick click reads "d#0@10,100 u#0@10,100".
        /// </summary>
        public override string ToString() =>
            string.Join(" ", Changes.Select(c => $"{c.Kind}#{c.Id}@{c.X},{c.Y}").Concat(Contacts.Select(c => $"#{c.Id}@{c.X},{c.Y}")));
    }

    /// <summary>
    /// Each row is a name, the frames and the expected lines. A finger that vanishes without a 'u'
    /// change is released at its last known position: held at (30,150), then gone, gives "Up 0
    /// (30,850)".
    /// </summary>
    public static TheoryData<string, Held[], string[]> Cases => new()
    {
        {
            "press, hold still, move, release",
            new[] { new Held((0, 10, 100)), new Held((0, 10, 100)), new Held((0, 30, 150)), new Held() },
            new[] { "Down 0 (10,900)", "|", "Move 0 (30,850)", "Up 0 (30,850)" }
        },
        {
            "nothing held, nothing sent",
            new[] { new Held(), new Held() },
            new[] { "|" }
        },
        {
            "two fingers, the second lifts first",
            new[] { new Held((0, 0, 0)), new Held((0, 0, 0), (3, 50, 50)), new Held((0, 5, 0), (3, 50, 50)), new Held((0, 5, 0)) },
            new[] { "Down 0 (0,1000)", "Down 3 (50,950)", "Move 0 (5,1000)", "Up 3 (50,950)" }
        },
        {
            // The mouse and an emulated touch report the same finger under the same id.
            "a touch repeating the mouse's pointer id counts once",
            new[] { new Held((0, 10, 10), (0, 10, 10)), new Held() },
            new[] { "Down 0 (10,990)", "Up 0 (10,990)" }
        },
        {
            "a release and a new press in the same frame: up first",
            new[] { new Held((1, 10, 10)), new Held((2, 20, 20)) },
            new[] { "Down 1 (10,990)", "Up 1 (10,990)", "Down 2 (20,980)" }
        },
        {
            // A quick click: nothing is held when the frame starts, yet it was pressed and released.
            "a press and its release between two frames",
            new[] { new Held(), new Held { Changes = [('d', 0, 10, 100), ('u', 0, 10, 100)] }, new Held() },
            new[] { "|", "Down 0 (10,900)", "Up 0 (10,900)" }
        },
        {
            "a quick second click while held: up, down, and still held",
            new[] { new Held((0, 10, 100)), new Held((0, 12, 100)) { Changes = [('u', 0, 11, 100), ('d', 0, 12, 100)] }, new Held() },
            new[] { "Down 0 (10,900)", "Up 0 (11,900)", "Down 0 (12,900)", "Up 0 (12,900)" }
        },
        {
            "pressed, then moved while held before the frame",
            new[] { new Held((0, 40, 60)) { Changes = [('d', 0, 10, 100)] }, new Held() { Changes = [('u', 0, 40, 60)] } },
            new[] { "Down 0 (10,900)", "Move 0 (40,940)", "Up 0 (40,940)" }
        },
        {
            "a change that repeats the held state is no event",
            new[] { new Held((0, 10, 100)) { Changes = [('d', 0, 10, 100), ('d', 0, 10, 100)] }, new Held() { Changes = [('u', 0, 10, 100), ('u', 0, 10, 100)] } },
            new[] { "Down 0 (10,900)", "Up 0 (10,900)" }
        },
        {
            // What is held settles what the changes left out.
            "a release the window did not tell of",
            new[] { new Held((0, 10, 100)) { Changes = [('d', 0, 10, 100)] }, new Held() },
            new[] { "Down 0 (10,900)", "Up 0 (10,900)" }
        },
        {
            "a quick click beside a finger held still",
            new[] { new Held((3, 50, 50)), new Held((3, 50, 50)) { Changes = [('d', 0, 10, 10), ('u', 0, 10, 10)] } },
            new[] { "Down 3 (50,950)", "Down 0 (10,990)", "Up 0 (10,990)" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Held_contacts_become_presses_moves_and_releases(string name, Held[] frames, string[] expected)
    {
        // The name only labels the case in test results; the discard marks the parameter as used.
        _ = name;
        var engine = new Engine();
        var input = new PointerInput();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            input.BeginSample();
            // Changes go in before contacts because they happened earlier. With 'd' at (10,100)
            // and a contact at (40,60), the press keeps its own place and the contact adds the
            // move to (40,940).
            foreach (var (kind, id, x, y) in frame.Changes) input.AddChange(id, kind == 'd', new Vector2(x, y));
            foreach (var (id, x, y) in frame.Contacts) input.AddContact(id, new Vector2(x, y));
            input.EndSample(Height, engine.Pointer);
            // Events are read after the step, which makes what EndSample passed on visible in
            // EventsThisFrame.
            engine.Step(1f / 60f);
            var events = engine.Pointer.EventsThisFrame;
            // A quiet frame leaves a mark, so a still hold must show "|" between its press and its
            // move. Trimming stops at one entry, which is why two empty frames still expect a
            // single "|".
            if (events.Count == 0) seen.Add("|");
            foreach (var e in events) seen.Add($"{e.Kind} {e.PointerId} ({e.Position.X},{e.Position.Y})");
        }
        // Frames without events show as "|"; trailing quiet frames are not part of the story.
        while (seen.Count > 1 && seen[^1] == "|") seen.RemoveAt(seen.Count - 1);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Contacts_held_without_a_game_are_not_pressed_again_when_one_arrives()
    {
        var engine = new Engine();
        var input = new PointerInput();
        input.BeginSample();
        input.AddContact(0, new Vector2(5, 5));
        // With no pointer to send to, the contact must still be remembered as held; otherwise the
        // next sample would report a fresh press.
        input.EndSample(Height, null);
        input.BeginSample();
        input.AddContact(0, new Vector2(5, 5));
        input.EndSample(Height, engine.Pointer);
        engine.Step(1f / 60f);
        Assert.Empty(engine.Pointer.EventsThisFrame);
        // The finger still counts as held although no event was sent for it.
        Assert.Equal(1, input.HeldCount);
    }
}
