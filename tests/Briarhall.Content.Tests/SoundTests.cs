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
    public void EveryMoodMakesALongSeamlessAudibleLoop(Mood mood)
    {
        var mix = Composer.RenderMix(mood.ToString(), mood);
        var clip = AudioClip.Decode("m", Wav.Encode(mix.Interleaved(), 2))!;

        Assert.Equal((2, Wav.SampleRate), (clip.Channels, clip.SampleRate));
        Assert.True(clip.Length >= 30, $"{clip.Length} s");
        var left = mix.Left;
        var rms = Math.Sqrt(left.Average(x => (double)x * x));
        Assert.InRange(rms, 0.02, 0.5);

        // Seamless: the end is not silent or faded (the sound rings on into the start), and the jump from
        // the last sample to the first is no bigger than the jumps just after the start.
        var tail = Math.Sqrt(left[^(Wav.SampleRate / 4)..].Average(x => (double)x * x));
        Assert.True(tail > rms * 0.2, $"tail {tail} against {rms}");
        var seam = Math.Abs(left[0] - left[^1]);
        var nearby = Enumerable.Range(0, 64).Max(i => Math.Abs(left[i + 1] - left[i]));
        Assert.True(seam <= Math.Max(nearby * 2, 0.01f), $"seam {seam}, steps after the start {nearby}");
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
