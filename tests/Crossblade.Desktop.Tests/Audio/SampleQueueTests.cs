/*
 * Checks a bounded ring of sound samples that one side fills with Put and the other drains with
 * Take. Each test builds its own queue of ten samples that starts playing once four are waiting.
 * Run makes rising numbers, so a lost, repeated or reordered sample shows up as a wrong value.
 */
using Crossblade.Desktop.Audio;

namespace Crossblade.Desktop.Tests.Audio;

/// <summary>The short queue between the game's frames and the sound device's thread.</summary>
public class SampleQueueTests
{
    private static float[] Run(int from, int count) => Enumerable.Range(from, count).Select(i => (float)i).ToArray();

    private static float[] Take(SampleQueue queue, int count)
    {
        var output = new float[count];
        queue.Take(output);
        return output;
    }

    [Fact]
    public void The_device_plays_the_frames_samples_in_order_across_the_ring()
    {
        var queue = new SampleQueue(capacity: 10, prime: 4);
        var heard = new List<float>();
        queue.Put(Run(0, 4));
        for (int frame = 0; frame < 8; frame++)
        {
            // Three in and three out keep the four primed samples as a standing reserve. In all 28
            // samples pass through ten slots, so reading and writing both wrap.
            queue.Put(Run(4 + frame * 3, 3));
            heard.AddRange(Take(queue, 3));
        }
        Assert.Equal(Run(0, 24), heard);
        Assert.Equal(4, queue.Count);
        Assert.Equal(0, queue.Dropped);
        Assert.Equal(0, queue.Underruns);
    }

    [Fact]
    public void When_the_game_gets_ahead_the_oldest_samples_go_so_the_sound_stays_close_to_the_picture()
    {
        var queue = new SampleQueue(capacity: 10, prime: 4);
        queue.Put(Run(0, 7));
        queue.Put(Run(7, 7));
        Assert.Equal(10, queue.Count);
        Assert.Equal(4, queue.Dropped);
        Assert.Equal(Run(4, 10), Take(queue, 10));
        queue.Put(Run(100, 25)); // more than the whole queue at once
        Assert.Equal(Run(115, 10), Take(queue, 10));
        // The first overflow dropped 4 of 14, and this one 15 of 25, which makes 19.
        Assert.Equal(19, queue.Dropped);
    }

    [Fact]
    public void When_the_device_gets_ahead_it_plays_silence_then_waits_for_a_little_before_playing_on()
    {
        var queue = new SampleQueue(capacity: 10, prime: 4);
        Assert.Equal(new float[5], Take(queue, 5)); // nothing yet: silence, and no underrun counted
        Assert.Equal(0, queue.Underruns);
        queue.Put(Run(1, 4));
        Assert.Equal(new float[] { 1, 2, 3, 4, 0, 0 }, Take(queue, 6)); // ran dry part way
        Assert.Equal(1, queue.Underruns);
        queue.Put(Run(5, 3));
        // The refused samples stay queued, so one more makes the four needed and 5 to 8 come out
        // whole.
        Assert.Equal(new float[3], Take(queue, 3)); // three are not enough to play on
        queue.Put(Run(8, 1));
        Assert.Equal(new float[] { 5, 6, 7, 8 }, Take(queue, 4));
    }
}
