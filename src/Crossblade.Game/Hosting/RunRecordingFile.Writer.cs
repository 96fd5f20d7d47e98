/*
 * Streams parts of a recording straight into the JSON object that Write has open, so each method
 * must run at its place in Write's sequence. The two list methods scan the frames and write a
 * named property, or nothing. The screen and event methods write bare arrays, which need a
 * property name or an open array before them.
 */
using System.Text.Json;
using Crossblade.Platform.Input;

namespace Crossblade.Game.Hosting;

// Writing: the pieces that Write puts together, the outside holds where they change, the back
// key's presses, the screens and the pointer events.
public static partial class RunRecordingFile
{
    private static void WriteOutsideHolds(Utf8JsonWriter w, RunRecording recording)
    {
        // Starting from no holds means frame 0 gets an entry only if something holds it. Masks 0,
        // 1, 1, 0 give entries at frames 1 and 3.
        int held = 0;
        bool any = false;
        for (int i = 0; i < recording.FrameCount; i++)
        {
            int bits = recording.Frames[i].OutsideHolds;
            if (bits == held) continue;
            if (!any) w.WriteStartArray("outsideHolds");
            any = true;
            held = bits;
            w.WriteStartArray();
            w.WriteNumberValue(i);
            w.WriteStartArray();
            // Bit k stands for name k, so mask 5 writes names 0 and 2, and mask 0 an empty list
            // that ends the holds.
            for (int k = 0; k < RunRecording.OutsideHoldNames.Count; k++)
                if ((bits & (1 << k)) != 0) w.WriteStringValue(RunRecording.OutsideHoldNames[k]);
            w.WriteEndArray();
            w.WriteEndArray();
        }
        if (any) w.WriteEndArray();
    }

    /// <summary>
    /// Indexes come out ascending, so Parse need compare only the last with the frame count.
    /// </summary>
    private static void WriteBackPresses(Utf8JsonWriter w, RunRecording recording)
    {
        bool any = false;
        for (int i = 0; i < recording.FrameCount; i++)
        {
            if (!recording.Frames[i].BackPressed) continue;
            if (!any) w.WriteStartArray("backPresses");
            any = true;
            w.WriteNumberValue(i);
        }
        if (any) w.WriteEndArray();
    }

    private static void WriteScreen(Utf8JsonWriter w, RecordedScreen screen)
    {
        w.WriteStartArray();
        w.WriteNumberValue(screen.Width);
        w.WriteNumberValue(screen.Height);
        w.WriteNumberValue(screen.Dpi);
        if (screen.PhysicalDiagonalInches is float diagonal) w.WriteNumberValue(diagonal);
        w.WriteEndArray();
    }

    private static void WriteEvent(Utf8JsonWriter w, PointerEvent e)
    {
        w.WriteStartArray();
        w.WriteStringValue(KindCode(e.Kind));
        w.WriteNumberValue(e.Position.X);
        w.WriteNumberValue(e.Position.Y);
        // Id 0 is left out, so three elements mean pointer 0.
        if (e.PointerId != 0) w.WriteNumberValue(e.PointerId);
        w.WriteEndArray();
    }

    /// <summary>
    /// Throwing on an unknown kind makes Save drop its temporary file and keep the old recording.
    /// </summary>
    private static string KindCode(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => "d",
        PointerEventKind.Move => "m",
        PointerEventKind.Up => "u",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown pointer event kind."),
    };
}
