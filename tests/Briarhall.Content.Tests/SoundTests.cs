using Briarhall.Content.Sound;
using Briarhall.Platform.Audio;

namespace Briarhall.Content.Tests;

public sealed class SoundTests
{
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
        var mix = Composer.RenderMix(mood.ToString(), mood);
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

        // Soft attacks: few notes start with a click. A click shows as a sudden rise of the highs
        // (the signal's second difference) over what came just before; a plucked note with no
        // attack time makes one on every note, well over a hundred a minute.
        Assert.True(Clicks(left) * 60 / seconds < 15, $"{Clicks(left) * 60 / seconds:0} clicks a minute");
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
        }

        Assert.NotEqual(Composer.Render("calm_rain", _ => tune), Composer.Render("calm_storm", _ => tune));
    }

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
