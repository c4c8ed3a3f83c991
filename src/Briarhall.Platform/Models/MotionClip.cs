/*
 * Turns motion JSON into a clip and evaluates its parameter curves at a given time. LoadResource
 * fetches the text and passes it to Parse, which hands the document to Read; that checks the
 * header and has MotionCurve.Read build one curve per entry. Bad content surfaces as
 * ModelFormatException, raised by the checks or wrapped in Parse, and LoadResource turns it into
 * null. Curves are validated while loading, so Evaluate checks nothing and relies on increasing
 * times and matching array lengths.
 */
using System.Text.Json;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Models;

/// <summary>
/// A motion: one curve per parameter over time, made of linear, stepped and cubic Bézier segments
/// (file format in docs/model-format.md).
/// </summary>
public sealed class MotionClip
{
    internal MotionClip(string name, double duration, bool loop, double fadeIn, double fadeOut, MotionCurve[] curves)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        FadeIn = fadeIn;
        FadeOut = fadeOut;
        Curves = curves;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public double Duration { get; }

    /// <summary>
    /// The file's own flag; MotionController.Play takes a separate loop argument and does not read
    /// this one.
    /// </summary>
    public bool Loop { get; }

    /// <summary>
    /// Seconds; at 0 the controller skips the fade-in and starts the clip at full weight.
    /// </summary>
    public double FadeIn { get; }

    /// <summary>
    /// Seconds; applies when another clip replaces this one, and also to the tail of a play that
    /// does not loop. With a duration of 4 and a fade of 0.5, the weight starts to fall at 3.5.
    /// </summary>
    public double FadeOut { get; }

    /// <summary>
    /// MotionController binds parameters to an index map in this array's order and reads both by
    /// the same index, so the order must not change while a clip plays.
    /// </summary>
    internal MotionCurve[] Curves { get; }

    public IEnumerable<string> AnimatedParameters => Curves.Select(c => c.Parameter);

    public bool Animates(string parameterId) => Curves.Any(c => c.Parameter == parameterId);

    /// <summary>The value of a parameter's curve at a time, or null when the clip does not animate it.</summary>
    public float? Sample(string parameterId, double time) =>
        System.Array.Find(Curves, c => c.Parameter == parameterId) is { } c ? c.Evaluate((float)time) : null;

    /// <summary>Reads a motion file; a damaged one raises <see cref="ModelFormatException"/>.</summary>
    public static MotionClip Parse(string name, string json)
    {
        // Stands outside the try, so null text raises ArgumentNullException and not
        // ModelFormatException.
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // The document is disposed on return; Read copies the strings and numbers out, so the
            // clip keeps no JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return Read(name, doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new ModelFormatException($"motion {name} is not valid JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            // JsonElement accessors raise such types for values of the wrong kind; wrapping them
            // lets LoadResource handle damage with a single catch.
            throw new ModelFormatException($"motion {name} is damaged: {e.Message}", e);
        }
    }

    /// <summary>
    /// The motion resource at a path such as "A/1" (the file motions/A/1.json); null when there is none,
    /// or when it is damaged (which is written to the log when one is given).
    /// </summary>
    public static MotionClip? LoadResource(ResourceStore store, string path, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        // An empty path counts as no motion and, like a missing resource, is not logged.
        if (string.IsNullOrEmpty(path) || store.LoadText("motions/" + path + ".json") is not { } text)
        {
            return null;
        }

        try
        {
            return Parse(path, text);
        }
        catch (ModelFormatException e)
        {
            log?.Write("bad motion " + path + ": " + e.Message);
            return null;
        }
    }

    private static MotionClip Read(string name, JsonElement root)
    {
        Check(root.ValueKind == JsonValueKind.Object, name, "not a JSON object");
        Check(root.TryGetProperty("format", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var fv) && fv == 1, name, "unsupported format");
        var duration = Seconds(root, "duration", name);
        // Seconds lets zero through, but a looping play takes its time modulo the duration and
        // needs a divisor above zero.
        Check(duration > 0, name, "duration must be positive");
        // A missing member, or any value but a literal true, means no looping.
        var loop = root.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        // The half-second default is for an absent member; one that is present but null or text
        // fails in Seconds.
        var fadeIn = root.TryGetProperty("fadeIn", out _) ? Seconds(root, "fadeIn", name) : 0.5;
        var fadeOut = root.TryGetProperty("fadeOut", out _) ? Seconds(root, "fadeOut", name) : 0.5;
        Check(root.TryGetProperty("curves", out var curves) && curves.ValueKind == JsonValueKind.Array, name, "no curves");
        var list = new List<MotionCurve>();
        foreach (var c in curves.EnumerateArray())
        {
            list.Add(MotionCurve.Read(c, name));
        }

        // Sample stops at the first curve with a matching id, while playback applies each bound
        // curve, so duplicates would give different results in the two. Ids differing only in case
        // count as different.
        Check(list.Select(c => c.Parameter).Distinct(StringComparer.Ordinal).Count() == list.Count, name, "a parameter has two curves");
        return new MotionClip(name, duration, loop, fadeIn, fadeOut, [.. list]);
    }

    private static double Seconds(JsonElement e, string member, string name)
    {
        Check(e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number, name, $"\"{member}\" is not a number");
        var d = v.GetDouble();
        // Accepts 0 up to, but not including, 3600 seconds.
        Check(double.IsFinite(d) && d >= 0 && d < 3600, name, $"\"{member}\" is out of range");
        return d;
    }

    internal static void Check(bool condition, string name, string message)
    {
        if (!condition)
        {
            throw new ModelFormatException($"motion {name}: {message}");
        }
    }
}

internal enum SegmentKind : byte
{
    Linear,
    /// <summary>
    /// Holds the earlier point's value until the next point's time, then jumps.
    /// </summary>
    Stepped,
    Bezier,
}

/// <summary>
/// A curve as points with the segment between each point and the next. Bézier segments carry two
/// control points; their time coordinates are kept within the segment so time always moves forward.
/// </summary>
internal sealed class MotionCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly SegmentKind[] _kinds;
    /// <summary>
    /// Four numbers per segment, starting at segment index times 4: first control time and value,
    /// then second control time and value. Linear and stepped segments leave their slots unused.
    /// </summary>
    private readonly float[] _controls;

    private MotionCurve(string parameter, float[] times, float[] values, SegmentKind[] kinds, float[] controls)
    {
        Parameter = parameter;
        _times = times;
        _values = values;
        _kinds = kinds;
        _controls = controls;
    }

    public string Parameter { get; }

    /// <summary>
    /// Before the first point and after the last, the end values hold, so a curve need not span the
    /// whole clip.
    /// </summary>
    public float Evaluate(float t)
    {
        var n = _times.Length;
        if (n == 1 || t <= _times[0])
        {
            return _values[0];
        }

        if (t >= _times[n - 1])
        {
            return _values[n - 1];
        }

        var i = 0;
        // Ends before running off the array because t is below the last time here. A t equal to a
        // point's time selects the segment that starts there, so a step takes its new value
        // exactly on the point.
        while (t >= _times[i + 1])
        {
            i++;
        }

        var t0 = _times[i];
        var t1 = _times[i + 1];
        var v0 = _values[i];
        var v1 = _values[i + 1];
        switch (_kinds[i])
        {
            case SegmentKind.Stepped:
                return v0;
            case SegmentKind.Bezier:
                var c = i * 4;
                return Bezier(t, t0, v0, _controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], t1, v1);
            default:
                // For points (1, 10) and (3, 20) at t = 2 this gives 10 + 10 * 1 / 2 = 15. The
                // divisor is never zero, since Read rejects equal times.
                return v0 + ((v1 - v0) * (t - t0) / (t1 - t0));
        }
    }

    private static float Bezier(float t, float t0, float v0, float ct1, float cv1, float ct2, float cv2, float t1, float v1)
    {
        // Solve x(s) = t by bisection: x is monotonic because the control times lie within the segment.
        float lo = 0, hi = 1, s = 0.5f;
        // Each pass halves the interval, so 24 passes narrow s to about 6e-8, near the precision
        // of a float.
        for (var k = 0; k < 24; k++)
        {
            s = (lo + hi) / 2;
            if (Cubic(s, t0, ct1, ct2, t1) < t)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }
        }

        // The s found on the time axis is now applied to the values, which use the same cubic
        // weights.
        return Cubic(s, v0, cv1, cv2, v1);
    }

    /// <summary>
    /// Bernstein form: s = 0 gives a and s = 1 gives d. With 0, 0, 1, 1 at s = 0.5 the sum is 0.375
    /// + 0.125 = 0.5.
    /// </summary>
    private static float Cubic(float s, float a, float b, float c, float d)
    {
        var u = 1 - s;
        return (u * u * u * a) + (3 * u * u * s * b) + (3 * u * s * s * c) + (s * s * s * d);
    }

    public static MotionCurve Read(JsonElement c, string name)
    {
        MotionClip.Check(c.ValueKind == JsonValueKind.Object, name, "a curve is not an object");
        MotionClip.Check(c.TryGetProperty("parameter", out var p) && p.ValueKind == JsonValueKind.String && p.GetString()!.Length > 0, name, "a curve without a parameter");
        var id = p.GetString()!;
        MotionClip.Check(c.TryGetProperty("points", out var pts) && pts.ValueKind == JsonValueKind.Array && pts.GetArrayLength() >= 1, name, $"curve {id} has no points");
        var n = pts.GetArrayLength();
        var times = new float[n];
        var values = new float[n];
        // One segment fewer than points, so a single-point curve has empty segment arrays and
        // Evaluate returns its value before touching them.
        var kinds = new SegmentKind[Math.Max(0, n - 1)];
        var controls = new float[Math.Max(0, n - 1) * 4];
        var i = 0;
        foreach (var pt in pts.EnumerateArray())
        {
            MotionClip.Check(pt.ValueKind == JsonValueKind.Array && pt.GetArrayLength() >= 2, name, $"curve {id}: a point is not [time, value]");
            times[i] = Finite(pt[0], name, id);
            values[i] = Finite(pt[1], name, id);
            // Compared after conversion to float, so two times that differ in the file but round
            // to the same float are rejected too.
            MotionClip.Check(i == 0 || times[i] > times[i - 1], name, $"curve {id}: point times must increase");
            if (i > 0)
            {
                kinds[i - 1] = SegmentKind.Linear;
            }

            i++;
        }

        // Without this member, or with null, the segments stay linear as set above.
        if (c.TryGetProperty("segments", out var segs) && segs.ValueKind != JsonValueKind.Null)
        {
            MotionClip.Check(segs.ValueKind == JsonValueKind.Array && segs.GetArrayLength() == n - 1, name, $"curve {id}: one segment per pair of points expected");
            var k = 0;
            foreach (var s in segs.EnumerateArray())
            {
                if (s.ValueKind == JsonValueKind.String)
                {
                    kinds[k] = s.GetString() switch
                    {
                        "linear" => SegmentKind.Linear,
                        "step" => SegmentKind.Stepped,
                        _ => throw new ModelFormatException($"motion {name}: curve {id}: unknown segment \"{s.GetString()}\""),
                    };
                }
                else
                {
                    // [t1, v1, t2, v2]: a Bézier segment's two control points.
                    MotionClip.Check(s.ValueKind == JsonValueKind.Array && s.GetArrayLength() == 4, name, $"curve {id}: a Bézier segment needs two control points");
                    kinds[k] = SegmentKind.Bezier;
                    var t0 = times[k];
                    var t1 = times[k + 1];
                    // In a segment from 1 to 2, a control time of 2.5 becomes 2. Control values
                    // are not limited, so the curve may overshoot both end values.
                    controls[k * 4] = Math.Clamp(Finite(s[0], name, id), t0, t1);
                    controls[(k * 4) + 1] = Finite(s[1], name, id);
                    controls[(k * 4) + 2] = Math.Clamp(Finite(s[2], name, id), t0, t1);
                    controls[(k * 4) + 3] = Finite(s[3], name, id);
                }

                k++;
            }
        }

        return new MotionCurve(id, times, values, kinds, controls);
    }

    private static float Finite(JsonElement e, string name, string id)
    {
        MotionClip.Check(e.ValueKind == JsonValueKind.Number, name, $"curve {id}: not a number");
        var f = (float)e.GetDouble();
        // Checked after narrowing: 1e39 is a valid double but becomes infinity as a float.
        MotionClip.Check(float.IsFinite(f), name, $"curve {id}: not a finite number");
        return f;
    }
}
