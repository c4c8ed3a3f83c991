using System.Collections.Concurrent;
using Briarhall.Content.Sound;
using Briarhall.Platform.Audio;

namespace Briarhall.Content.Tests;

public sealed class SoundTests
{
    /// <summary>Each mood's piece, rendered once for all the tests here: its mix, and as the game decodes it.</summary>
    private static readonly ConcurrentDictionary<Mood, Lazy<(Mix Mix, float[] Played)>> Pieces = new();

    private static (Mix Mix, float[] Played) Piece(Mood mood) => Pieces.GetOrAdd(mood, m => new(() =>
    {
        var mix = Composer.RenderMix(m.ToString(), m);
        return (mix, AudioClip.Decode("piece", Composer.Render(m.ToString(), _ => mix))!.ReadAll());
    })).Value;

    [Theory]
    [InlineData("calm", Mood.Calm)]
    [InlineData("happy", Mood.Happy)]
    [InlineData("tender", Mood.Tender)]
    [InlineData("sad", Mood.Sad)]
    [InlineData("tense", Mood.Tense)]
    [InlineData("festive", Mood.Festive)]
    [InlineData("mystery", Mood.Mystery)]
    [InlineData("Mystery_Night", Mood.Mystery)]
    [InlineData("봄_축제", Mood.Festive)]
    [InlineData("긴장되는_복도", Mood.Tense)]
    [InlineData("이별의_눈물", Mood.Sad)]
    public void MusicNamesPickTheirMood(string name, Mood mood) => Assert.Equal(mood, Moods.ForName(name));

    [Fact]
    public void UnknownMusicNamesStillGetAMoodThatDoesNotChange()
    {
        Assert.Equal(Moods.ForName("track_07"), Moods.ForName("track_07"));
        Assert.True(Enum.IsDefined(Moods.ForName("track_07")));
    }

    [Theory]
    [InlineData(Mood.Calm)]
    [InlineData(Mood.Happy)]
    [InlineData(Mood.Tender)]
    [InlineData(Mood.Sad)]
    [InlineData(Mood.Tense)]
    [InlineData(Mood.Festive)]
    [InlineData(Mood.Mystery)]
    public void EveryMoodIsATwoToThreeMinutePieceInSectionsWithSoftAttacksThatLoopsSeamlessly(Mood mood)
    {
        var (mix, played) = Piece(mood);
        var seconds = mix.Frames / (double)Mix.Rate;
        Assert.InRange(seconds, 120, 180);
        var left = mix.Left;
        var rms = Rms(left);
        Assert.InRange(rms, 0.02, 0.5);

        // Sections: the intro is quieter than the fullest stretch of the piece.
        var tenth = left.Length / 10;
        var loudest = Enumerable.Range(1, 8).Max(k => Rms(left.AsSpan(k * tenth, tenth)));
        Assert.True(Rms(left.AsSpan(0, tenth / 2)) < loudest * 0.8, "the intro is as full as the rest");

        // Seamless: the end is not silent or faded (the sound rings on into the start), and the jump from
        // the last sample to the first is no bigger than the jumps just after the start.
        var tail = Rms(left.AsSpan(left.Length - (Mix.Rate / 4)));
        Assert.True(tail > rms * 0.1, $"tail {tail} against {rms}");
        var seam = Math.Abs(left[0] - left[^1]);
        var nearby = Enumerable.Range(0, 64).Max(i => Math.Abs(left[i + 1] - left[i]));
        Assert.True(seam <= Math.Max(nearby * 2, 0.01f), $"seam {seam}, steps after the start {nearby}");

        // As played, round the loop: the millisecond across the seam has no burst of highs over
        // what the music makes just before and after it. (The codec codes the end and the start
        // apart; coarsely coded, their errors meet in a step that ticks.)
        var channel = Enumerable.Range(0, played.Length / 2).Select(i => played[2 * i]).ToArray();
        var round = channel[^(Mix.Rate / 10)..].Concat(channel[..(Mix.Rate / 10)]).ToArray();
        var ms = Mix.Rate / 1000;
        double HighsAt(int from) => Highs(round.AsSpan(from - 2, ms + 2)) + 1e-12;
        var across = HighsAt((Mix.Rate / 10) - (ms / 2));
        var around = Enumerable.Range(2, 28).SelectMany(k => new[] { (Mix.Rate / 10) - (ms / 2) - (k * ms), (Mix.Rate / 10) - (ms / 2) + (k * ms) }).Max(HighsAt);
        Assert.True(10 * Math.Log10(across / around) < 3, $"the seam's highs are {10 * Math.Log10(across / around):0.0} dB over the loudest nearby");

        // Soft attacks: few notes start with a click. A click shows as a sudden rise of the highs
        // (the signal's second difference) over what came just before; a plucked note with no
        // attack time makes one on every note, well over a hundred a minute.
        Assert.True(Clicks(left) * 60 / seconds < 15, $"{Clicks(left) * 60 / seconds:0} clicks a minute");
    }

    [Fact]
    public void LivelyMoodsPlayLouderThanQuietOnesAndSadnessSoftest()
    {
        var loudness = Enum.GetValues<Mood>().ToDictionary(m => m, m => Loud(Piece(m).Played));
        var report = string.Join(", ", loudness.Select(p => $"{p.Key} {p.Value:0.0}"));
        Mood[] lively = [Mood.Festive, Mood.Happy, Mood.Tense];
        Mood[] quiet = [Mood.Calm, Mood.Tender, Mood.Mystery];
        Assert.True(lively.Min(m => loudness[m]) > quiet.Max(m => loudness[m]) + 1, report);
        Assert.True(quiet.Min(m => loudness[m]) > loudness[Mood.Sad] + 0.5, report);
    }

    [Fact]
    public void TheFestivePieceIsAWaltzAndTheHappyOneIsInCommonTime()
    {
        // The bar is how often the low end (bass and kick, on the first beat) comes round. Then
        // everything that strikes is most alike a third of a bar apart in a waltz, and a half or a
        // quarter of a bar apart in common time (whose bass falls on one and three).
        (double Third, double Others) Split(Mood mood)
        {
            var mono = Piece(mood).Mix.Mono();
            var hop = Mix.Rate / 100;
            var bar = Period(Onsets(mono, hop, Voices.OnePole(150)), 80, 300);
            var all = Onsets(mono, hop, 1);
            return (Likeness(all, bar / 3.0), Math.Max(Likeness(all, bar / 2.0), Likeness(all, bar / 4.0)));
        }

        var waltz = Split(Mood.Festive);
        Assert.True(waltz.Third > waltz.Others, $"waltz: a third of a bar {waltz.Third:0.0000}, a half or a quarter {waltz.Others:0.0000}");
        var common = Split(Mood.Happy);
        Assert.True(common.Third < common.Others, $"common time: a third of a bar {common.Third:0.0000}, a half or a quarter {common.Others:0.0000}");
    }

    /// <summary>How much the level rises in each 10 ms against the one before (low-passed at <paramref name="tone"/>).</summary>
    private static double[] Onsets(float[] s, int hop, float tone)
    {
        var levels = new double[s.Length / hop];
        float low = 0;
        for (var k = 0; k < levels.Length; k++)
        {
            double e = 0;
            for (var i = k * hop; i < (k + 1) * hop; i++)
            {
                low += tone * (s[i] - low);
                e += low * low;
            }

            levels[k] = Math.Log10((e / hop) + 1e-9);
        }

        return [.. levels.Select((l, k) => k == 0 ? 0 : Math.Max(0, l - levels[k - 1]))];
    }

    /// <summary>The lag (in hops, between the bounds) at which the signal is most like itself.</summary>
    private static int Period(double[] x, int from, int to) => Enumerable.Range(from, to - from + 1).MaxBy(lag => Likeness(x, lag));

    /// <summary>How alike the signal is to itself <paramref name="lag"/> hops later (rounded), as a covariance.</summary>
    private static double Likeness(double[] x, double lag)
    {
        var mean = x.Average();
        var k = (int)Math.Round(lag);
        double score = 0;
        for (var i = 0; i + k < x.Length; i++)
        {
            score += (x[i] - mean) * (x[i + k] - mean);
        }

        return score / (x.Length - k);
    }

    /// <summary>
    /// A loudness figure of the test's own: mean square over 400 ms after a 100 Hz high-pass, the
    /// quietest third of the blocks left out, in dB.
    /// </summary>
    private static double Loud(float[] interleaved)
    {
        var block = Mix.Rate * 2 * 4 / 10;
        var r = 1 - (2 * MathF.PI * 100 / Mix.Rate);
        var blocks = new List<double>();
        float lastIn = 0, lastOut = 0;
        for (var b = 0; b + block <= interleaved.Length; b += block)
        {
            double e = 0;
            for (var i = b; i < b + block; i += 2)
            {
                var x = (interleaved[i] + interleaved[i + 1]) / 2;
                lastOut = x - lastIn + (r * lastOut);
                lastIn = x;
                e += lastOut * lastOut;
            }

            blocks.Add(e / (block / 2));
        }

        return 10 * Math.Log10(blocks.Order().Skip(blocks.Count / 3).Average());
    }

    [Fact]
    public void WeatherLiesUnderItsTuneForTheTunesWholeLength()
    {
        Assert.Equal(("calm", Weather.Rain), Ambience.Split("calm_rain"));
        Assert.Equal(("tense", Weather.Storm), Ambience.Split("tense_storm"));
        Assert.Equal(("슬픔", Weather.Rain), Ambience.Split("슬픔_비"));
        Assert.Equal(("calm_garden", (Weather?)null), Ambience.Split("calm_garden"));
        Assert.Equal(("_rain", (Weather?)null), Ambience.Split("_rain"));

        var tune = Composer.RenderMix("sad", Mood.Sad);
        var rendered = AudioClip.Decode("sad_rain", Composer.Render("sad_rain", _ => tune))!;
        Assert.Equal(tune.Frames, rendered.FrameCount);

        foreach (var weather in Enum.GetValues<Weather>())
        {
            var wet = tune.Copy();
            Ambience.Add(wet, weather, Rng.FromName("test"));
            var air = wet.Left.Zip(tune.Left, (w, d) => w - d).ToArray();

            // Under the tune in every stretch, never drowning it, and no seam where the loop turns.
            var stretch = air.Length / 8;
            for (var k = 0; k < 8; k++)
            {
                var ratio = Rms(air.AsSpan(k * stretch, stretch)) / Rms(tune.Left.AsSpan(k * stretch, stretch));
                Assert.True(ratio is > 0.08 and < 0.8, $"{weather} in stretch {k}: {ratio:0.00} of the tune");
            }

            var seam = Math.Abs(air[0] - air[^1]);
            var nearby = Enumerable.Range(0, 256).Max(i => Math.Abs(air[i + 1] - air[i]));
            Assert.True(seam <= nearby * 1.5, $"{weather}: seam {seam}, steps after the start {nearby}");

            // Rain is drops, not a steady hiss: in its highs, 5 ms windows now and then stand well
            // over the rest (in a storm the downpour and the wind cover most of them). Thunder: the low end of a storm swells far over its usual level, and
            // in rain alone it never does.
            var highs = Levels(HighPassed(air, 2000, 2), Mix.Rate / 200);
            var lows = Levels(LowPassed(air, 200), Mix.Rate / 2);
            var drops = highs.Count(l => l > Median(highs) * 3) * Mix.Rate / (double)air.Length;
            var swell = lows.Max() / Median(lows);
            if (weather == Weather.Rain)
            {
                Assert.True(drops > 0.5, $"{weather}: {drops:0.0} drops a second stand out");
            }

            Assert.True(weather == Weather.Storm ? swell > 4 : swell < 3, $"{weather}: the low end swells to {swell:0.0} times its median");
        }

        // Air: the rain's hiss reaches past 12 kHz, and is still there as played.
        var dryPlayed = AudioClip.Decode("calm", Composer.Render("calm", _ => tune))!.ReadAll();
        var wetPlayed = AudioClip.Decode("calm_rain", Composer.Render("calm_rain", _ => tune))!.ReadAll();
        double Air(float[] s) => Rms(HighPassed([.. s.Where((_, i) => i % 2 == 0)], 12_000, 4));
        Assert.True(Air(wetPlayed) > Air(dryPlayed) * 2, $"above 12 kHz: {Air(wetPlayed):0.00000} with rain, {Air(dryPlayed):0.00000} without");

        Assert.NotEqual(Composer.Render("calm_rain", _ => tune), Composer.Render("calm_storm", _ => tune));
    }

    /// <summary>One-pole high-passes at <paramref name="hz"/>, <paramref name="stages"/> of them in a row.</summary>
    private static float[] HighPassed(float[] s, float hz, int stages)
    {
        var r = MathF.Exp(-2 * MathF.PI * hz / Mix.Rate);
        var y = s;
        for (var k = 0; k < stages; k++)
        {
            var x = y;
            y = new float[x.Length];
            float lastIn = 0, lastOut = 0;
            for (var i = 0; i < x.Length; i++)
            {
                lastOut = r * (lastOut + x[i] - lastIn);
                lastIn = x[i];
                y[i] = lastOut;
            }
        }

        return y;
    }

    private static float[] LowPassed(float[] s, float hz)
    {
        var k = Voices.OnePole(hz);
        var y = new float[s.Length];
        float a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            a += k * (s[i] - a);
            b += k * (a - b);
            y[i] = b;
        }

        return y;
    }

    /// <summary>RMS in windows of <paramref name="window"/> frames.</summary>
    private static double[] Levels(float[] s, int window) =>
        [.. Enumerable.Range(0, s.Length / window).Select(k => Rms(s.AsSpan(k * window, window)))];

    private static double Median(double[] x) => x.Order().ElementAt(x.Length / 2);

    private static double Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var x in s)
        {
            e += x * x;
        }

        return Math.Sqrt(e / s.Length);
    }

    private static double Highs(ReadOnlySpan<float> s)
    {
        double e = 0;
        for (var i = 2; i < s.Length; i++)
        {
            var d = s[i] - (2 * s[i - 1]) + s[i - 2];
            e += d * d;
        }

        return e;
    }

    /// <summary>Windows of 1.25 ms whose highs rise more than 10 dB over the loudest of the four before.</summary>
    private static int Clicks(float[] s)
    {
        var block = Mix.Rate / 800;
        var envelope = new List<double>();
        for (var i = block + 2; i + block <= s.Length; i += block)
        {
            envelope.Add(Math.Sqrt(Highs(s.AsSpan(i - 2, block + 2)) / block));
        }

        var clicks = 0;
        for (var k = 4; k < envelope.Count; k++)
        {
            var before = Math.Max(envelope.Skip(k - 4).Take(4).Max(), 0.0005);
            clicks += envelope[k] > before * Math.Pow(10, 10 / 20.0) ? 1 : 0;
        }

        return clicks;
    }

    [Fact]
    public void NotesRenderedSideBySideMakeTheSameMixAsOneAfterAnother()
    {
        // Every voice, with noise or without, over the loop's end; then what the generator gives next.
        var (now, later) = (new Mix(Mix.Rate * 3, loop: true), new Mix(Mix.Rate * 3, loop: true));
        var (a, b) = (new Rng(11), new Rng(11));
        for (var i = 0; i < 300; i++)
        {
            var at = i * Mix.Rate / 100;
            var f = Voices.Frequency(48 + (i % 24));
            switch (i % 8)
            {
                case 0: now.Add(Voices.Pluck(f, 1.2, a), at, 0.2f, -0.5f); later.Add(Voices.Later.Pluck(f, 1.2, b), at, 0.2f, -0.5f); break;
                case 1: now.Add(Voices.Lead(f, 0.7, a), at, 0.2f, 0.3f); later.Add(Voices.Later.Lead(f, 0.7, b), at, 0.2f, 0.3f); break;
                case 2: now.Add(Voices.Pad(f, 2.0, a), at, 0.1f, 0); later.Add(Voices.Later.Pad(f, 2.0, b), at, 0.1f, 0); break;
                case 3: now.Add(Voices.Shaker(a, 0.12, 0.6f), at, 0.1f, 1); later.Add(Voices.Later.Shaker(b, 0.12, 0.6f), at, 0.1f, 1); break;
                case 4: now.Add(Voices.Keys(f, 0.5), at, 0.2f, 0); later.Add(Voices.Later.Keys(f, 0.5), at, 0.2f, 0); break;
                case 5: now.Add(Voices.Bell(f), at, 0.1f, 0); later.Add(Voices.Later.Bell(f), at, 0.1f, 0); break;
                case 6: now.Add(Voices.Bass(f, 0.4), at, 0.3f, 0); later.Add(Voices.Later.Bass(f, 0.4), at, 0.3f, 0); break;
                default: now.Add(Voices.Kick(), at, 0.3f, 0); later.Add(Voices.Later.Kick(), at, 0.3f, 0); break;
            }

            // Timing and touch drawn between the notes stay in step too.
            Assert.Equal(a.NextULong(), b.NextULong());
        }

        Assert.Equal(now.Left, later.Left);
        Assert.Equal(now.Right, later.Right);
    }

    [Fact]
    public void MusicIsTheSameForTheSameNameAndDiffersBetweenNames()
    {
        Assert.Equal(Composer.Render("calm"), Composer.Render("calm"));
        Assert.NotEqual(Composer.Render("calm"), Composer.Render("calm_garden"));
    }

    public static TheoryData<string, EffectKind> EffectNames => new()
    {
        { "door", EffectKind.Door }, { "footsteps", EffectKind.Footsteps }, { "bell", EffectKind.Bell },
        { "page", EffectKind.Page }, { "chime", EffectKind.Chime }, { "heartbeat", EffectKind.Heartbeat },
        { "rain", EffectKind.Rain }, { "teacup", EffectKind.Teacup }, { "applause", EffectKind.Applause },
        { "knock", EffectKind.Knock }, { "wind", EffectKind.Wind }, { "clock", EffectKind.Clock },
        { "문_열림", EffectKind.Door }, { "빗소리", EffectKind.Rain }, { "노크", EffectKind.Knock },
        { "whoosh_42", EffectKind.Soft }, { "비밀", EffectKind.Soft },
    };

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EffectsAreShortAudibleAndClean(string name, EffectKind kind)
    {
        Assert.Equal(kind, Effects.KindOf(name));
        var clip = AudioClip.Decode(name, Effects.Render(name))!;

        Assert.InRange(clip.Length, 0.3, 6);
        var samples = clip.ReadAll();
        var peak = samples.Max(Math.Abs);
        // Compression may overshoot the peak it was given a little.
        Assert.InRange(peak, 0.05f, 0.9f);
        // No click at the end: the last samples are near silence or ring down smoothly.
        Assert.True(Math.Abs(samples[^1]) < 0.05f, $"{name} ends at {samples[^1]}");
        Assert.Equal(Effects.Render(name), Effects.Render(name));
    }
}
