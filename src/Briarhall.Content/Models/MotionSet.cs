/*
 * Authors the looping motion clips of a character as JSON. MotionSet.For chains Curve calls on a
 * ClipAuthor for each clip, and Write turns the collected keys into points and segments and
 * returns the bytes. ModelBuilder saves the list by position, the first clip as 1.json, so the
 * order of the list is part of the output. Each curve starts at time 0 and ends at the clip's
 * duration on the value it began with, which lets the loop restart without a jump.
 */
using System.Buffers;
using System.Text.Json;

namespace Briarhall.Content.Models;

/// <summary>A motion clip being authored: eased curves through key points.</summary>
internal sealed class ClipAuthor(double duration, double fadeIn = 0.4, double fadeOut = 0.4)
{
    /// <summary>
    /// Curves in the order they were added, which is also their order in the JSON. The flag picks
    /// straight or eased segments for the whole curve.
    /// </summary>
    private readonly List<(string Parameter, (float T, float V)[] Keys, bool Linear)> _curves = [];

    /// <summary>
    /// Adds an eased curve and returns the same author, so calls chain up to Write. Keys are
    /// (seconds, value) pairs and must be given in rising time order, because nothing here sorts or
    /// checks them. Repeating a value in two neighbouring keys holds it still between them.
    /// </summary>
    public ClipAuthor Curve(string parameter, params (float T, float V)[] keys)
    {
        _curves.Add((parameter, keys, false));
        return this;
    }

    /// <summary>
    /// Adds a curve whose segments are all written as the word "linear", giving constant speed
    /// between keys with no easing.
    /// </summary>
    public ClipAuthor Linear(string parameter, params (float T, float V)[] keys)
    {
        _curves.Add((parameter, keys, true));
        return this;
    }

    /// <summary>
    /// Serialises the clip without changing the author. The points array holds the keys and the
    /// segments array says how to travel between them, so a reader has to pair segment i with
    /// points i and i + 1.
    /// </summary>
    public byte[] Write()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // buffer is read below; otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteNumber("duration", duration);
            w.WriteBoolean("loop", true);
            w.WriteNumber("fadeIn", fadeIn);
            w.WriteNumber("fadeOut", fadeOut);
            w.WriteStartArray("curves");
            foreach (var (parameter, keys, linear) in _curves)
            {
                w.WriteStartObject();
                w.WriteString("parameter", parameter);
                w.WriteStartArray("points");
                foreach (var (t, v) in keys)
                {
                    w.WriteStartArray();
                    // Keys are floats widened to double, so 0.35f would be written with a long
                    // tail of digits; rounding to three places gives 0.35.
                    w.WriteNumberValue(Math.Round(t, 3));
                    w.WriteNumberValue(Math.Round(v, 3));
                    w.WriteEndArray();
                }

                w.WriteEndArray();
                w.WriteStartArray("segments");
                // Segments lie between keys, so n keys give n - 1 of them. A curve with one key or
                // none gets an empty array.
                for (var i = 0; i + 1 < keys.Length; i++)
                {
                    if (linear)
                    {
                        w.WriteStringValue("linear");
                        continue;
                    }

                    // Flat tangents at every key: each move eases in and out.
                    var (t0, v0) = keys[i];
                    var (t1, v1) = keys[i + 1];
                    // The two control points sit a third of the way in from each end and keep the
                    // value of the nearer key. With evenly spaced times the cubic runs steadily in
                    // time and only the value eases. From (0, 0) to (0.35, -10.5) the segment is
                    // [0.117, 0, 0.233, -10.5], and the value is halfway, -5.25, at 0.175 s.
                    var third = (t1 - t0) / 3;
                    w.WriteStartArray();
                    w.WriteNumberValue(Math.Round(t0 + third, 3));
                    w.WriteNumberValue(Math.Round(v0, 3));
                    w.WriteNumberValue(Math.Round(t1 - third, 3));
                    w.WriteNumberValue(Math.Round(v1, 3));
                    w.WriteEndArray();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}

/// <summary>The seven motions of every character, scaled to its bearing (calm, lively, crisp).</summary>
internal static class MotionSet
{
    /// <summary>
    /// Returns the finished clips with the idle first. The number of entries has to agree with
    /// ModelBuilder.MotionsPerSlot, and inserting or reordering clips renumbers the files. When
    /// adding a curve, close it on its starting value at the clip's full duration, as the existing
    /// ones do.
    /// </summary>
    public static IReadOnlyList<byte[]> For(Look l)
    {
        // Scales most of the head and body swings, while mouth, brow, eye and cheek keys stay the
        // same for every slot. A peak written as -14 * k is -10.5 for slot A, -17.5 for B and -14
        // for any other slot.
        var k = l.Slot switch { "A" => 0.75f, "B" => 1.25f, _ => 1f };
        // The look's resting mouth shape. MouthForm curves begin and end on it instead of on 0, so
        // the mouth leaves from and returns to this character's own expression. Where a clip adds
        // to it, the sum is capped at 1.
        var smile = l.Smile;
        return
        [
            Idle(k),
            new ClipAuthor(3.2)
                .Curve("AngleY", (0, 0), (0.35f, -14 * k), (0.7f, 3), (1.05f, -9 * k), (1.45f, 0), (3.2f, 0))
                .Curve("AngleX", (0, 0), (0.7f, 3 * k), (1.6f, 0), (3.2f, 0))
                .Curve("BodyAngleX", (0, 0), (0.5f, -1.5f), (1.4f, 0), (3.2f, 0))
                .Curve("MouthForm", (0, smile), (0.5f, Math.Min(1, smile + 0.5f)), (2.6f, Math.Min(1, smile + 0.5f)), (3.2f, smile))
                .Curve("EyeBallY", (0, 0), (0.4f, -0.3f), (1.4f, 0), (3.2f, 0))
                .Write(),
            new ClipAuthor(3.4)
                .Curve("AngleZ", (0, 0), (0.45f, 12 * k), (0.95f, -8 * k), (1.45f, 10 * k), (1.95f, -4 * k), (2.5f, 0), (3.4f, 0))
                .Curve("AngleX", (0, 0), (0.5f, 10), (2.4f, 8), (3.4f, 0))
                .Curve("BodyAngleZ", (0, 0), (0.5f, 4 * k), (1.0f, -3 * k), (1.5f, 3 * k), (2.5f, 0), (3.4f, 0))
                .Curve("MouthOpenY", (0, 0), (0.4f, 0.55f), (2.2f, 0.45f), (2.8f, 0), (3.4f, 0))
                .Curve("MouthForm", (0, smile), (0.4f, 1), (2.6f, 1), (3.4f, smile))
                .Curve("BrowLY", (0, 0), (0.4f, 0.6f), (2.5f, 0.5f), (3.4f, 0))
                .Curve("BrowRY", (0, 0), (0.4f, 0.6f), (2.5f, 0.5f), (3.4f, 0))
                .Curve("EyeBallX", (0, 0), (0.5f, -0.4f), (2.5f, -0.3f), (3.4f, 0))
                .Write(),
            new ClipAuthor(2.8)
                .Curve("MouthOpenY", (0, 0), (0.2f, 0.9f), (0.45f, 0.5f), (0.7f, 0.95f), (0.95f, 0.5f), (1.2f, 0.9f), (1.6f, 0.2f), (2.0f, 0), (2.8f, 0))
                .Curve("MouthForm", (0, smile), (0.2f, 1), (1.8f, 1), (2.8f, smile))
                .Curve("EyeLOpen", (0, 1), (0.2f, 0.12f), (1.6f, 0.12f), (2.0f, 1), (2.8f, 1))
                .Curve("EyeROpen", (0, 1), (0.2f, 0.12f), (1.6f, 0.12f), (2.0f, 1), (2.8f, 1))
                .Curve("AngleY", (0, 0), (0.25f, 8 * k), (0.5f, 2), (0.75f, 9 * k), (1.0f, 2), (1.25f, 8 * k), (1.8f, 0), (2.8f, 0))
                .Curve("AngleZ", (0, 0), (0.4f, -6 * k), (1.6f, -4 * k), (2.2f, 0), (2.8f, 0))
                .Curve("BodyAngleX", (0, 0), (0.3f, 3 * k), (0.6f, -2 * k), (0.9f, 3 * k), (1.3f, -1), (1.9f, 0), (2.8f, 0))
                .Curve("Cheek", (0, 0), (0.4f, 0.6f), (1.8f, 0.6f), (2.6f, 0), (2.8f, 0))
                .Write(),
            new ClipAuthor(2.8, 0.15)
                .Curve("BrowLY", (0, 0), (0.15f, 1), (1.8f, 0.8f), (2.5f, 0), (2.8f, 0))
                .Curve("BrowRY", (0, 0), (0.15f, 1), (1.8f, 0.8f), (2.5f, 0), (2.8f, 0))
                .Curve("BrowForm", (0, 0), (0.15f, -0.5f), (2.2f, -0.3f), (2.8f, 0))
                .Curve("MouthOpenY", (0, 0), (0.15f, 0.75f), (1.6f, 0.55f), (2.3f, 0), (2.8f, 0))
                .Curve("MouthForm", (0, smile), (0.15f, -0.4f), (2.0f, -0.2f), (2.8f, smile))
                .Curve("AngleY", (0, 0), (0.12f, 8 * k), (0.6f, 4), (2.2f, 0), (2.8f, 0))
                .Curve("BodyAngleX", (0, 0), (0.12f, -3 * k), (0.5f, -1), (1.6f, 0), (2.8f, 0))
                .Curve("EyeBallY", (0, 0), (0.15f, 0.2f), (2.0f, 0), (2.8f, 0))
                .Write(),
            new ClipAuthor(3.8)
                .Curve("Cheek", (0, 0), (0.5f, 1), (3.0f, 1), (3.8f, 0))
                .Curve("AngleX", (0, 0), (0.6f, -14 * k), (3.0f, -12 * k), (3.8f, 0))
                .Curve("AngleY", (0, 0), (0.6f, -9), (3.0f, -7), (3.8f, 0))
                .Curve("EyeBallX", (0, 0), (0.6f, 0.6f), (1.6f, 0.6f), (1.9f, 0.1f), (2.4f, 0.6f), (3.0f, 0.6f), (3.8f, 0))
                .Curve("EyeBallY", (0, 0), (0.6f, -0.4f), (3.0f, -0.4f), (3.8f, 0))
                .Curve("MouthForm", (0, smile), (0.6f, -0.7f), (3.0f, -0.6f), (3.8f, smile))
                .Curve("BrowForm", (0, 0), (0.6f, -0.7f), (3.0f, -0.6f), (3.8f, 0))
                .Curve("EyeLOpen", (0, 1), (0.6f, 0.7f), (3.0f, 0.7f), (3.8f, 1))
                .Curve("EyeROpen", (0, 1), (0.6f, 0.7f), (3.0f, 0.7f), (3.8f, 1))
                .Write(),
            new ClipAuthor(4.4)
                .Curve("AngleZ", (0, 0), (0.8f, 9 * k), (3.4f, 8 * k), (4.4f, 0))
                .Curve("AngleY", (0, 0), (0.8f, 10), (3.4f, 9), (4.4f, 0))
                .Curve("AngleX", (0, 0), (0.8f, 6), (2.0f, 8), (3.4f, 5), (4.4f, 0))
                .Curve("EyeBallX", (0, 0), (0.8f, 0.7f), (3.4f, 0.6f), (4.4f, 0))
                .Curve("EyeBallY", (0, 0), (0.8f, 0.7f), (3.4f, 0.6f), (4.4f, 0))
                .Curve("BrowLY", (0, 0), (0.8f, 0.5f), (3.4f, 0.4f), (4.4f, 0))
                .Curve("BrowRY", (0, 0), (0.8f, -0.2f), (3.4f, -0.2f), (4.4f, 0))
                .Curve("BrowForm", (0, 0), (0.8f, 0.3f), (3.4f, 0.3f), (4.4f, 0))
                .Curve("MouthForm", (0, smile), (0.8f, -0.2f), (3.4f, -0.1f), (4.4f, smile))
                .Write(),
        ];
    }

    /// <summary>
    /// The quiet clip: small sways, two full breaths in six seconds and one sideways glance. The
    /// gaze rests at 0 until 2.4 s, moves to 0.25 within 0.2 s, holds until 4.0 s and returns as
    /// quickly. Its fades last 0.6 s instead of the default 0.4, and it has no mouth, brow or
    /// eyelid curves.
    /// </summary>
    private static byte[] Idle(float k) => new ClipAuthor(6, 0.6, 0.6)
        .Curve("AngleX", (0, 0), (1.5f, 3 * k), (4.5f, -3 * k), (6, 0))
        .Curve("AngleZ", (0, 0), (2.0f, -2 * k), (5.0f, 2 * k), (6, 0))
        .Curve("AngleY", (0, 0), (3.0f, -1.5f), (6, 0))
        .Curve("BodyAngleX", (0, 0), (1.8f, 1.5f * k), (4.8f, -1.5f * k), (6, 0))
        .Curve("Breath", (0, 0), (1.5f, 1), (3.0f, 0), (4.5f, 1), (6, 0))
        .Curve("EyeBallX", (0, 0), (2.4f, 0), (2.6f, 0.25f), (4.0f, 0.25f), (4.2f, 0), (6, 0))
        .Write();
}
